namespace Zanvoria.Lua.Modules;

/// <summary>The values given to <c>struct.pack</c> after the format, addressed by their argument position.</summary>
public interface IStructArguments
{
    /// <summary>The number at <paramref name="position"/>; throws <see cref="StructException"/> when it is absent or not a number.</summary>
    double GetNumber(int position);

    /// <summary>The bytes of the string at <paramref name="position"/>; throws <see cref="StructException"/> when it is absent or not a string.</summary>
    ReadOnlySpan<byte> GetBytes(int position);
}
