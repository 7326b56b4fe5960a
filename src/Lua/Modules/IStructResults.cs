namespace Zanvoria.Lua.Modules;

/// <summary>Receives the values that <c>struct.unpack</c> reads, in order.</summary>
public interface IStructResults
{
    /// <summary>Appends a number.</summary>
    void AddNumber(double value);

    /// <summary>Appends a string of raw bytes.</summary>
    void AddBytes(ReadOnlySpan<byte> value);

    /// <summary>Drops the value added last (a "c0" length is consumed by the string it sizes).</summary>
    void RemoveLast();
}
