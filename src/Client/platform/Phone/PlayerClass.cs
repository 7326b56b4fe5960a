namespace ZanClient.Platform;

/// <summary>The engine's player class on the phone, whose static field holds the current activity.</summary>
public sealed class PlayerClass
{
    /// <summary>The name of the player class.</summary>
    public const string ClassName = "zanvoria.engine.GamePlayer";

    /// <summary>The static field that holds the current activity.</summary>
    public const string ActivityField = "currentActivity";

    public PlayerClass(string className) => Name = className;

    public string Name { get; }

    /// <summary>The activity held in the static field <paramref name="field"/> of this class, or null when it holds none.</summary>
    public HostActivity? GetStatic(string field) =>
        Name == ClassName && field == ActivityField ? HostActivity.Current : null;
}
