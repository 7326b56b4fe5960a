namespace Zanvoria.Engine;

/// <summary>Components of the named types are added first whenever this component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type type)
    {
        Type = type;
    }

    public Type Type { get; }
}
