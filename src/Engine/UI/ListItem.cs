namespace Zanvoria.Engine.UI;

/// <summary>A row of a <see cref="ListView"/>: which template it was made from and which item it shows now.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ListItem : Behaviour
{
    /// <summary>The template name rows are asked for by (<see cref="ListView.NewListViewItem"/>); the object's name when empty.</summary>
    public string itemName = "";

    /// <summary>The item index the row shows, -1 while it waits in the pool.</summary>
    public int ItemIndex { get; internal set; } = -1;

    public ListView? ParentListView { get; internal set; }

    /// <summary>Whatever the row's owner wants to keep with it (a script table, a record).</summary>
    public object? UserObjectData { get; set; }

    public RectTransform rectTransform => (RectTransform)transform;

    internal string TemplateName => string.IsNullOrEmpty(itemName) ? gameObject.name : itemName;
}
