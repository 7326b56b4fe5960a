using System.Collections;

namespace Zanvoria.Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// Starts a routine on this behaviour; it runs at once up to its first wait. It stops when the
    /// object is destroyed or deactivated, not when the behaviour is disabled. On an inactive object
    /// nothing runs: the error is logged and a finished handle returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || !IsAttached || !gameObject.activeInHierarchy)
        {
            Log.Error($"Routine cannot start: '{name}' ({GetType().Name}) is inactive or destroyed.");
            var dead = new Routine(this, routine);
            dead.Stop();
            return dead;
        }
        return EngineWorld.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; null or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => EngineWorld.Routines.StopOwnedBy(this);
}
