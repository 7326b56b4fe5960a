namespace ZanClient.Diagnostics;

/// <summary>Where a tile stands in an A* search.</summary>
public enum TileList
{
    /// <summary>Not reached yet: it has no scores.</summary>
    Unseen,

    /// <summary>Reached, waiting to be expanded.</summary>
    Open,

    /// <summary>Expanded: its G score is final.</summary>
    Closed,
}
