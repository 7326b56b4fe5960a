namespace Zanvoria.Engine.Shaders;

/// <summary>One compiled form of a shader: its pass and keywords.</summary>
public readonly record struct ShaderVariant(Shader shader, PassType passType, params string[] keywords);
