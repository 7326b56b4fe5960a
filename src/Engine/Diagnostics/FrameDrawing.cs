namespace Zanvoria.Engine.Diagnostics;

/// <summary>What the renderers drew in one frame: draw requests, GPU batches, triangles, and the texture memory they held.</summary>
public readonly record struct FrameDrawing(int DrawCalls, int Batches, long Triangles, long TextureBytes);
