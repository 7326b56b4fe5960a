namespace Zanvoria.Engine;

/// <summary>Marks a non-public field as saved in scenes and templates and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
