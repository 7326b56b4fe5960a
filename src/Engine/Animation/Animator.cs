namespace Zanvoria.Engine.Animation;

/// <summary>
/// A state machine of named animation states on one layer (layer 0). The first state plays when the animator
/// wakes; <see cref="Play"/> switches to another from its start. Each frame's Update advances the current state
/// by the scaled frame time times <see cref="speed"/>; a disabled animator stands still.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The states, looked up by name; the first is the one entered on waking.</summary>
    public List<AnimatorState> states = new();

    /// <summary>Multiplies the frame time the current state advances by.</summary>
    public float speed = 1f;

    private AnimatorState? current;
    private double playedSeconds;

    /// <summary>Whether a state of that name exists.</summary>
    public bool HasState(string stateName) => Find(stateName) != null;

    /// <summary>Plays the named state from its start; an unknown name is logged and the current state goes on.</summary>
    public void Play(string stateName)
    {
        AnimatorState? state = Find(stateName);
        if (state == null)
        {
            Log.Warning($"Animator on '{name}' has no state named '{stateName}'; it keeps playing '{current?.name}'.");
            return;
        }
        current = state;
        playedSeconds = 0;
    }

    /// <summary>The current state of a layer; this animator has the one layer 0.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "The animator has one layer: ask for layer 0.");
        }
        if (current == null)
        {
            return new AnimatorStateInfo("", 0f, 0f);
        }
        float normalized = current.length > 0f ? (float)(playedSeconds / current.length) : 1f;
        return new AnimatorStateInfo(current.name, current.length, normalized);
    }

    protected override void Awake()
    {
        if (states.Count > 0)
        {
            current = states[0];
        }
    }

    protected override void Update() => playedSeconds += (double)Time.deltaTime * speed;

    private AnimatorState? Find(string stateName)
    {
        foreach (AnimatorState state in states)
        {
            if (state != null && string.Equals(state.name, stateName, StringComparison.Ordinal))
            {
                return state;
            }
        }
        return null;
    }
}
