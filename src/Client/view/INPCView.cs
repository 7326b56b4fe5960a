/// <summary>A unit view, as the unit registry holds it.</summary>
public interface INPCView : IObjectView
{
}
