namespace ZanClient.Diagnostics;

/// <summary>
/// An A* search over a tile grid that runs one expansion per <see cref="Step"/>, so a view can show every tile's G,
/// H and F scores as they change. Moves go to the eight neighbours: 10 straight, 14 diagonal, and a diagonal never
/// cuts the corner of a wall. H is the octile distance to the goal, which never overestimates, so the path found is
/// a shortest one and a closed tile is never opened again.
/// </summary>
public sealed class AStarSearch
{
    public const int StraightCost = 10;
    public const int DiagonalCost = 14;

    private static readonly (int X, int Y)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly TileGrid grid;
    private readonly TileScore[] scores;
    private readonly int[] cameFrom;
    // Ordered by F, then H (nearer the goal first), then arrival: ties break the same way on every run.
    private readonly PriorityQueue<int, (int F, int H, int Order)> open = new();
    private int arrivals;

    public AStarSearch(TileGrid grid)
    {
        this.grid = grid;
        scores = new TileScore[grid.Width * grid.Height];
        cameFrom = new int[scores.Length];
        Array.Fill(cameFrom, -1);
        Reach(Index(grid.Start), 0, -1);
    }

    /// <summary>The tile expanded by the last step, or null before the first.</summary>
    public (int X, int Y)? Current { get; private set; }

    /// <summary>True once the goal has been expanded or the open list has run dry.</summary>
    public bool Finished { get; private set; }

    /// <summary>The tiles from start to goal once found; empty while searching and when there is no way.</summary>
    public IReadOnlyList<(int X, int Y)> Path { get; private set; } = [];

    /// <summary>Expansions made so far.</summary>
    public int Steps { get; private set; }

    public TileScore ScoreOf(int x, int y) => scores[y * grid.Width + x];

    /// <summary>Expands the open tile with the lowest F; false (doing nothing) once the search has finished.</summary>
    public bool Step()
    {
        if (Finished)
        {
            return false;
        }
        int tile;
        do
        {
            if (!open.TryDequeue(out tile, out _))
            {
                Finished = true;
                Current = null;
                return false;
            }
        }
        while (scores[tile].List != TileList.Open);

        Steps++;
        scores[tile] = scores[tile] with { List = TileList.Closed };
        Current = (tile % grid.Width, tile / grid.Width);
        if (tile == Index(grid.Goal))
        {
            Finished = true;
            Path = TracePath(tile);
            return true;
        }
        var (x, y) = Current.Value;
        foreach (var (dx, dy) in Neighbours)
        {
            int nx = x + dx, ny = y + dy;
            bool diagonal = dx != 0 && dy != 0;
            if (grid.IsWall(nx, ny) || (diagonal && (grid.IsWall(x + dx, y) || grid.IsWall(x, y + dy))))
            {
                continue;
            }
            int next = ny * grid.Width + nx;
            int g = scores[tile].G + (diagonal ? DiagonalCost : StraightCost);
            if (scores[next].List == TileList.Closed || (scores[next].List == TileList.Open && g >= scores[next].G))
            {
                continue;
            }
            Reach(next, g, tile);
        }
        return true;
    }

    /// <summary>The octile distance in move costs from a tile to the goal.</summary>
    public int Heuristic(int x, int y)
    {
        int dx = Math.Abs(x - grid.Goal.X), dy = Math.Abs(y - grid.Goal.Y);
        return StraightCost * Math.Max(dx, dy) + (DiagonalCost - StraightCost) * Math.Min(dx, dy);
    }

    private void Reach(int tile, int g, int from)
    {
        int h = Heuristic(tile % grid.Width, tile / grid.Width);
        scores[tile] = new TileScore(TileList.Open, g, h);
        cameFrom[tile] = from;
        open.Enqueue(tile, (g + h, h, arrivals++));
    }

    private List<(int X, int Y)> TracePath(int goal)
    {
        var path = new List<(int X, int Y)>();
        for (int tile = goal; tile >= 0; tile = cameFrom[tile])
        {
            path.Add((tile % grid.Width, tile / grid.Width));
        }
        path.Reverse();
        return path;
    }

    private int Index((int X, int Y) tile) => tile.Y * grid.Width + tile.X;
}
