/*
 * Stands in for a Lua stack so that the protobuf encoder and decoder can run on plain managed
 * values. For encoding, the constructor pushes a root table, and the source methods push fields,
 * elements or pairs and report their kind. For decoding, the stack starts empty, the sink methods
 * push values and store them into the table beneath, and the result is read from Top. Indexes are
 * negative and count from the top, with -1 the top itself. T and A build tables in the key and
 * number form that these methods expect.
 */
using System.Text;
using Zanvoria.Lua.Modules;

namespace Zanvoria.Lua.Tests.Modules;

/// <summary>
/// A Lua-like stack over managed values for the protobuf engine: tables are <see cref="Table"/>,
/// strings are UTF-8 text or, when they are not valid UTF-8, byte[]; numbers are doubles, and the
/// binding's 64-bit integers longs (unsigned ones ulongs).
/// </summary>
internal sealed class PbTestValues : IPbSource, IPbSink
{
    public sealed class Table : Dictionary<object, object>
    {
        /// <summary>
        /// Counts up from key 1.0 and stops at the first gap, so keys 1, 2 and 4 give 2. Keys are
        /// boxed and compare by type too: a long 1 would not be counted.
        /// </summary>
        public int Length { get { int n = 0; while (ContainsKey((double)(n + 1))) n++; return n; } }
    }

    private readonly List<object?> _stack = [];
    /// <summary>
    /// One enumerator per open BeginPairs, the innermost on top, so a table can be walked while
    /// another walk is under way.
    /// </summary>
    private readonly Stack<IEnumerator<KeyValuePair<object, object>>> _walks = new();

    /// <summary>
    /// A null root leaves the stack empty rather than holding a nil.
    /// </summary>
    public PbTestValues(object? root = null)
    {
        if (root != null)
            _stack.Add(root);
    }

    public object? Top => _stack[^1];

    public int Count => _stack.Count;

    private object? At(int index) => _stack[_stack.Count + index];

    private Table TableAt(int index) => (Table)At(index)!;

    // Source.
    public PbValueKind PushField(ReadOnlySpan<byte> name) => PushGot(TableAt(-1).GetValueOrDefault(Encoding.UTF8.GetString(name)));

    /// <summary>
    /// Looks up a double because A and SetIndex store array keys as doubles. A missing key still
    /// pushes a null, so the caller has one value to pop either way.
    /// </summary>
    public PbValueKind PushIndex(int index) => PushGot(TableAt(-1).GetValueOrDefault((double)index));

    public int Length() => TableAt(-1).Length;

    public void BeginPairs()
    {
        _walks.Push(TableAt(-1).ToList().GetEnumerator());
        // Placeholder for the previous key, which NextPair removes first on each call.
        _stack.Add(null);
    }

    /// <summary>
    /// On entry the top must be the placeholder or the last key, so the caller pops the value but
    /// leaves the key. With one pair the stack goes [t, null], [t, k, v], [t, k] after the caller's
    /// pop, then [t] on the false return. Stopping early would leave the enumerator on _walks.
    /// </summary>
    public bool NextPair()
    {
        _stack.RemoveAt(_stack.Count - 1);
        var walk = _walks.Peek();
        if (!walk.MoveNext())
        {
            _walks.Pop();
            return false;
        }
        _stack.Add(walk.Current.Key);
        _stack.Add(walk.Current.Value);
        return true;
    }

    public void Pop(int count) => _stack.RemoveRange(_stack.Count - count, count);

    public PbValueKind KindAt(int index) => KindOf(At(index));

    public string TypeNameAt(int index) => KindOf(At(index)).ToString().ToLowerInvariant();

    public double NumberAt(int index) => (double)At(index)!;

    public bool BooleanAt(int index) => (bool)At(index)!;

    public ReadOnlySpan<byte> BytesAt(int index) => At(index) switch
    {
        string s => Encoding.UTF8.GetBytes(s),
        byte[] b => b,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// Unboxing needs the exact type, so a ulong cannot go through the cast to long and is tested
    /// for first.
    /// </summary>
    public long Int64At(int index) => At(index) is ulong u ? (long)u : (long)At(index)!;

    private PbValueKind PushGot(object? value)
    {
        _stack.Add(value);
        return KindOf(value);
    }

    private static PbValueKind KindOf(object? value) => value switch
    {
        null => PbValueKind.Nil,
        bool => PbValueKind.Boolean,
        double => PbValueKind.Number,
        string or byte[] => PbValueKind.String,
        Table => PbValueKind.Table,
        long or ulong => PbValueKind.Int64,
        _ => PbValueKind.Other,
    };

    // Sink.
    public void PushTable(int arrayCount, int fieldCount) => _stack.Add(new Table());

    public void PushNumber(double value) => _stack.Add(value);

    public void PushBoolean(bool value) => _stack.Add(value);

    public void PushBytes(ReadOnlySpan<byte> value)
    {
        try
        {
            _stack.Add(StrictUtf8.GetString(value));
        }
        catch (DecoderFallbackException)
        {
            _stack.Add(value.ToArray());
        }
    }

    /// <summary>
    /// Throws on invalid bytes, which PushBytes relies on. Encoding.UTF8 would put replacement
    /// characters in their place and hide the difference.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public void PushInt64(long value) => _stack.Add(value);

    public void PushUInt64(ulong value) => _stack.Add(value);

    public void SetField(ReadOnlySpan<byte> name)
    {
        TableAt(-2)[Encoding.UTF8.GetString(name)] = _stack[^1]!;
        Pop(1);
    }

    /// <summary>
    /// Pushes the same table object that the parent holds, so later additions show up there. Unlike
    /// PushField, it throws when the name is absent.
    /// </summary>
    public void PushTableField(ReadOnlySpan<byte> name) => _stack.Add(TableAt(-1)[Encoding.UTF8.GetString(name)]);

    public void SetIndex(int index)
    {
        TableAt(-2)[(double)index] = _stack[^1]!;
        Pop(1);
    }

    /// <summary>
    /// Expects table, key, value from the bottom up and leaves just the table. A repeated key
    /// overwrites the earlier value.
    /// </summary>
    public void SetPair()
    {
        TableAt(-3)[At(-2)!] = At(-1)!;
        Pop(2);
    }

    public void Pop() => Pop(1);

    /// <summary>A table from alternating keys and values; ints become doubles, arrays become 1-based tables.</summary>
    public static Table T(params object[] pairs)
    {
        var t = new Table();
        for (int i = 0; i < pairs.Length; i += 2)
            t[Norm(pairs[i])] = Norm(pairs[i + 1]);
        return t;
    }

    /// <summary>An array table.</summary>
    public static Table A(params object[] items)
    {
        var t = new Table();
        for (int i = 0; i < items.Length; i++)
            t[(double)(i + 1)] = Norm(items[i]);
        return t;
    }

    /// <summary>
    /// KindOf would class a boxed int as Other, hence the conversion. A long passes unchanged and
    /// keeps its Int64 kind.
    /// </summary>
    private static object Norm(object v) => v is int i ? (double)i : v;
}
