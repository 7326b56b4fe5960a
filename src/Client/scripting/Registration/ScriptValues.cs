using System.Numerics;

namespace ZanClient.Scripting;

/// <summary>
/// Makers of the vector values whose native constructors include span forms that no Lua value can
/// stand for; they become <c>New</c> of "System.Numerics.Vector2" and "System.Numerics.Vector3".
/// </summary>
public static class ScriptValues
{
    public static Vector2 Vector2(float x = 0f, float y = 0f) => new(x, y);

    public static Vector3 Vector3(float x = 0f, float y = 0f, float z = 0f) => new(x, y, z);
}
