namespace Zanvoria.Engine;

/// <summary>The once-per-event hooks of a behaviour, named as they are in the log.</summary>
internal enum LifeHook
{
    Awake,
    OnEnable,
    Start,
    OnDisable,
    OnDestroy,
    OnApplicationQuit,
}
