namespace ZanClient.Diagnostics;

/// <summary>What an A* search knows of one tile: its list and its scores (G from the start, H to the goal, F = G + H).</summary>
public readonly record struct TileScore(TileList List, int G, int H)
{
    public int F => G + H;
}
