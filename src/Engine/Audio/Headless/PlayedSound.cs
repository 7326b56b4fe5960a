using System.Numerics;

namespace Zanvoria.Engine.Audio.Headless;

/// <summary>One sound a headless run would have played.</summary>
public sealed record PlayedSound(int Voice, string ClipName, float Volume, Vector3 Position, float StartTime, float Length);
