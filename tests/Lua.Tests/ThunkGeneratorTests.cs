/*
 * Runs the thunk generator in memory on C# source texts and inspects the code it adds. Run builds
 * a compilation from one source, applies LuaThunkGenerator, and returns the updated compilation
 * with the generated text. One test feeds it a wide range of member kinds and checks that the
 * result compiles and which members got thunks. The other checks that a type passed to an ordinary
 * method produces no code.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Zanvoria.Lua.Generators;

namespace Zanvoria.Lua.Tests;

/// <summary>
/// The thunk generator run on small sources: what it writes must compile for every kind of member a bound type
/// may have, since a thunk that does not would break the build of whatever binds the type.
/// </summary>
public class ThunkGeneratorTests
{
    /// <summary>
    /// Bind makes the RegisterClass and RegisterEnum calls that lead the generator to these types.
    /// Hidden is passed with named arguments and is internal, Inner is nested and has a field named
    /// with a keyword, and Sprite mixes members that get thunks with members that must be left out.
    /// A new kind of member belongs here together with a check in the test below.
    /// </summary>
    private const string Bound = """
        using Zanvoria.Lua;
        namespace Sample
        {
            public enum Mode : byte { A, B }
            public interface IShape { static abstract IShape Make(); double Area(); }
            public struct Point { public float X; public float Y { get; set; } public Point(float x) { X = x; Y = 0; } public double Length() => X; }
            public class Outer
            {
                public class Inner { public int @event; public static Mode Pick(Mode m, long big, ulong huge, decimal d) => m; }
            }
            internal sealed class Hidden { public int Value => 1; }
            public class Sprite
            {
                public int Init { get; init; }
                public readonly string Name = "n";
                public const int Limit = 3;
                public static int Count;
                public System.Span<byte> Bytes => default;
                public ref int Slot => ref Count;
                public int this[int i] => i;
                [System.Obsolete("gone", true)] public void Old() { }
                public void Move(double x, double y = 1) { }
                public string Say(string text, bool loud, object any, LuaTable table, LuaFunction f, byte[] data, [LuaBorrowed] byte[] lent) => text;
                public static bool Near(int a, float b) => a < b;
                public static void Tick() { }
                public Sprite Clone() => this;
                public void Take(Point p, IShape shape, Outer.Inner inner, System.Collections.Generic.List<int> list, System.Action a, int[] counts, params int[] more) { }
            }
            public static class Binding
            {
                public static void Bind(LuaState lua)
                {
                    lua.RegisterClass(typeof(Point), "Point");
                    lua.RegisterClass(typeof(IShape), "Shape");
                    lua.RegisterClass(typeof(Outer.Inner), "Inner");
                    lua.RegisterClass(type: typeof(Hidden), fullName: "Hidden");
                    lua.RegisterClass(typeof(Sprite), "Sprite");
                    lua.RegisterEnum(typeof(Mode), "Mode");
                }
            }
        }
        """;

    [Fact]
    public void What_it_writes_compiles_for_every_kind_of_member()
    {
        (Compilation output, string generated) = Run(Bound);
        // The output compilation holds the source and the generated code, so an error in either
        // one fails here. Turning the diagnostics into text makes the failure show them, and
        // warnings are ignored.
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()));
        // Covered: numbers-only functions with their C entries, value types' getters, keyword-named members.
        Assert.Contains("\"Near\"", generated);
        // Numbers-only methods such as Near are reached through function pointers, which is why
        // the compilation in Run allows unsafe code.
        Assert.Contains("&M", generated);
        Assert.Contains("Entry", generated);
        // The escape must be kept in the generated code, since event without the @ is a keyword
        // and would not compile.
        Assert.Contains(".@event", generated);
        Assert.Contains("\"Say\"", generated);
        // Fully qualified from global::, so the name resolves whatever namespaces surround the
        // generated code.
        Assert.Contains("global::Sample.Hidden", generated);
        // Left to the run-time compiler: defaults, collections, delegates, spans, by-reference results, indexers,
        // static interface members and members whose use is an error.
        foreach (string left in new[] { "\"Move\"", "\"Take\"", "\"Bytes\"", "\"Slot\"", "\"Old\"", "\"Make\"", "\"Limit\"" })
        {
            // The names are searched for with their quotes, so only a string literal of exactly
            // that name counts and a longer identifier containing it does not.
            Assert.DoesNotContain(left, generated);
        }
    }

    [Fact]
    public void A_type_passed_to_an_unmarked_parameter_gets_nothing()
    {
        (_, string generated) = Run("""
            namespace Sample
            {
                public static class Plain { public static int One() => 1; }
                public static class Use { public static string Name(System.Type t) => t.Name; public static string Call() => Name(typeof(Plain)); }
            }
            """);
        // Name takes a System.Type as RegisterClass does, but its parameter carries no mark for
        // the generator, so typeof(Plain) alone must not trigger it. No added trees means an empty
        // text.
        Assert.Equal("", generated);
    }

    /// <summary>
    /// Returns the compilation after generation, for its diagnostics, and the generated trees
    /// joined into one text, for searching.
    /// </summary>
    private static (Compilation Output, string Generated) Run(string source)
    {
        // The .NET host lists the assemblies of the running platform here as one string of paths.
        // Referencing them all lets the sample source resolve the standard types.
        string[] platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        IEnumerable<MetadataReference> references = platform
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location));
        // A library needs no entry point, so a source with only type declarations compiles without
        // errors.
        var compilation = CSharpCompilation.Create(
            "Sample",
            [CSharpSyntaxTree.ParseText(source)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new LuaThunkGenerator());
        // The diagnostics reported by the generator run are discarded; errors in the resulting
        // code are found through the output compilation.
        driver.RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out _);
        // The first tree is the parsed source and generated trees follow it, so skipping one
        // leaves only what the generator wrote. This relies on the compilation starting with a
        // single tree.
        string generated = string.Concat(output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        return (output, generated);
    }
}
