namespace Zanvoria.Engine.UI;

/// <summary>Base of the user-interface components (graphics, selectables, layout helpers).</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Whether the component is enabled on an object active in the hierarchy.</summary>
    public bool IsActive() => isActiveAndEnabled;
}
