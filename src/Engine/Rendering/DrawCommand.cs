namespace Zanvoria.Engine.Rendering;

/// <summary>One call the <see cref="HeadlessRenderer"/> recorded, as plain data for tests to assert on.</summary>
public abstract record DrawCommand;
