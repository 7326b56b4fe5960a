/*
 * Provides a behaviour whose hooks all go through Note, which adds an entry to the static Journal
 * and can then throw on request. Tests clear the journal themselves, as it is shared by every
 * recorder.
 */
namespace Zanvoria.Engine.Tests.Core;

/// <summary>Writes every life-cycle hook it receives, as "name.Hook", into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public string Label = "";

    /// <summary>
    /// Must equal a hook's name exactly; null lets every hook succeed.
    /// </summary>
    public string? ThrowIn;

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationQuit() => Note("OnApplicationQuit");

    private void Note(string hook)
    {
        // Written before the throw, so a failing hook still appears in the journal.
        Journal.Add($"{(Label.Length > 0 ? Label : name)}.{hook}");
        if (ThrowIn == hook)
        {
            throw new InvalidOperationException($"boom in {hook}");
        }
    }
}
