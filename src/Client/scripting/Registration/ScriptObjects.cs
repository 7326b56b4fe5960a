using Zanvoria.Engine;

namespace ZanClient.Scripting;

/// <summary>
/// The engine's copy operation in a form scripts can call: the engine's own is generic over the
/// object's type, and a copy comes back to the script as its run-time class anyway. It becomes
/// <c>Instantiate</c> of "Zanvoria.Engine.EngineObject", inherited by every engine class table.
/// </summary>
public static class ScriptObjects
{
    public static EngineObject Instantiate(EngineObject original) => EngineObject.Instantiate(original);

    public static EngineObject Instantiate(EngineObject original, Transform? parent, bool worldPositionStays = false) =>
        EngineObject.Instantiate(original, parent, worldPositionStays);
}
