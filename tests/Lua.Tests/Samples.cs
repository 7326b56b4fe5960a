/*
 * Native types that the binding tests register and call from scripts. Echo covers conversions of
 * arguments and results, Arithmetic holds small functions over numbers, texts and a callback, and
 * Animal, Dog, Counter and Spot cover instances, inheritance, members and value types. Tests
 * compare exact results, so changing a returned text, a default or an initial value here changes
 * what they expect. Counter.Shared and Spots.Kept are mutable statics shared by all states in the
 * process.
 */
namespace Zanvoria.Lua.Tests;

public enum Shade
{
    Red = 0,
    Green = 1,
    /// <summary>
    /// The gap after 1 means a test that passes 8 checks the enum's value and not its position.
    /// </summary>
    Blue = 8,
}

/// <summary>Static functions that return what they get, one per value type the binding converts.</summary>
public static class Echo
{
    public static sbyte SByte(sbyte v) => v;

    public static byte Byte(byte v) => v;

    public static short Short(short v) => v;

    public static ushort UShort(ushort v) => v;

    public static int Int(int v) => v;

    public static uint UInt(uint v) => v;

    public static long Long(long v) => v;

    public static ulong ULong(ulong v) => v;

    public static float Float(float v) => v;

    public static double Double(double v) => v;

    public static string? Text(string? v) => v;

    public static bool Bool(bool v) => v;

    public static Shade Enum(Shade v) => v;

    public static byte[] Reverse(byte[] v) => v.Reverse().ToArray();

    /// <summary>
    /// Null gives "nil" and an empty buffer gives "", so a test can tell the two apart.
    /// </summary>
    public static string Hex([LuaBorrowed] byte[]? v) => v == null ? "nil" : Convert.ToHexString(v);

    public static string Join(string[] v) => string.Join("|", v);

    public static int Count(object?[] v) => v.Length;

    public static double Add(double a, double b) => a + b;

    /// <summary>
    /// The overloads differ by argument type and by argument count, and each returns the name of
    /// its own form, so the result tells which one was chosen.
    /// </summary>
    public static string Pick(int v) => "int";

    public static string Pick(string v) => "string";

    public static string Pick(int a, int b) => "int,int";

    public static string Pick(Animal a) => "animal";

    public static string Defaults(string a, string b = "x", int c = 1) => $"{a}/{b}/{c}";

    public static int Apply(Func<int, int, int> f, int a, int b) => f(a, b);

    public static string Tell(Action<string> say)
    {
        say("hello");
        return "told";
    }

    public static void Throw(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// The shift binds tighter than the or, so this is 2^53 + 1 = 9007199254740993, the first
    /// positive integer a double cannot hold. It shows whether a long passes through without
    /// rounding.
    /// </summary>
    public static long Big() => 1L << 53 | 1;

    public static List<Animal> Animals() => [new Animal("a"), new Animal("b")];

    public static Dictionary<uint, string> Names() => new() { [3] = "three", [7] = "seven" };

    public static string[] Words() => ["x", "y", "z"];

    public static int Sum(List<int> values) => values.Sum();

    public static List<int> Numbers() => [1, 2, 3];

    /// <summary>
    /// Sorted by key because a dictionary promises no order: b=2 and a=1 give "a=1,b=2".
    /// </summary>
    public static string Describe(Dictionary<string, string> attributes) =>
        string.Join(",", attributes.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// The sum runs in long, so adding the elements does not overflow at 32 bits; only the final
    /// cast narrows the total.
    /// </summary>
    public static uint Total(uint[] values) => (uint)values.Sum(v => v);

    /// <summary>
    /// A key that is not in the map throws KeyNotFoundException.
    /// </summary>
    public static Shade Lookup(IDictionary<uint, Shade> map, uint key) => map[key];
}

/// <summary>Functions of one numbers-only form each, and a second form to add to one of them later.</summary>
public static class Arithmetic
{
    /// <summary>
    /// Integer division: 7 / 2 gives 3, and a zero divisor throws DivideByZeroException.
    /// </summary>
    public static int Divide(int a, int b) => a / b;

    public static bool Less(double a, double b) => a < b;

    public static void Ignore(double a)
    {
    }

    public static double Add(double a, double b) => a + b;

    public static string Concat(string a, string b) => a + b;

    /// <summary>Calls back into the script from inside a native call.</summary>
    public static double Twice(LuaFunction f, double a) => 2 * f.Call<double, double>(a);
}

public class Animal
{
    /// <summary>
    /// One instance for the life of the process, so repeated calls to The return the same reference
    /// and identity can be tested.
    /// </summary>
    private static readonly Animal Single = new("single");

    public Animal(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public static Animal The() => Single;

    public static Animal Make(string name) => new(name);

    public string Speak() => Name + " speaks";

    public override string ToString() => "Animal " + Name;
}

public class Dog : Animal
{
    public Dog()
        : base("dog")
    {
    }

    public string Bark() => "woof";
}

public class Counter
{
    public static int Shared;

    public int count;

    public readonly string label = "fixed";

    public int Doubled => count * 2;

    public string Name { get; set; } = "counter";

    public int Add(int n = 1)
    {
        count += n;
        return count;
    }

    /// <summary>
    /// With only a name the result is "name:False:Blue", which shows that both defaults were filled
    /// in.
    /// </summary>
    public string Configure(string name, bool loud = false, Shade shade = Shade.Blue) => $"{name}:{loud}:{shade}";
}

public struct Spot
{
    public float X;
    public float Y;

    public Spot(float x, float y)
    {
        X = x;
        Y = y;
    }
}

public static class Spots
{
    /// <summary>
    /// Typed as object, so a Spot stored here is boxed and stays reachable from native code after
    /// the script has dropped it.
    /// </summary>
    public static object? Kept;

    public static Spot Make(float x, float y) => new(x, y);

    public static float Sum(Spot spot) => spot.X + spot.Y;

    public static void Keep(object value) => Kept = value;
}
