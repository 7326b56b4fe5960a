namespace ZanClient.Diagnostics;

/// <summary>A rectangular map of tiles, each floor or wall, with a start and a goal tile.</summary>
public sealed class TileGrid
{
    private readonly bool[] walls;

    private TileGrid(int width, int height, bool[] walls, (int X, int Y) start, (int X, int Y) goal)
    {
        Width = width;
        Height = height;
        this.walls = walls;
        Start = start;
        Goal = goal;
    }

    public int Width { get; }

    public int Height { get; }

    public (int X, int Y) Start { get; }

    public (int X, int Y) Goal { get; }

    /// <summary>
    /// A map drawn in text, top row first: '#' a wall, '.' floor, 'S' the start, 'G' the goal (both floor).
    /// Every row has the same length; there is exactly one start and one goal.
    /// </summary>
    /// <exception cref="FormatException">The drawing breaks one of those rules; the message says which and where.</exception>
    public static TileGrid Parse(IReadOnlyList<string> rows)
    {
        if (rows.Count == 0 || rows[0].Length == 0)
        {
            throw new FormatException("a tile map needs at least one row of one tile");
        }
        int width = rows[0].Length, height = rows.Count;
        var walls = new bool[width * height];
        (int X, int Y)? start = null, goal = null;
        for (int y = 0; y < height; y++)
        {
            if (rows[y].Length != width)
            {
                throw new FormatException($"row {y + 1} of the tile map has {rows[y].Length} tiles, the first has {width}");
            }
            for (int x = 0; x < width; x++)
            {
                switch (rows[y][x])
                {
                    case '#': walls[y * width + x] = true; break;
                    case '.': break;
                    case 'S' when start == null: start = (x, y); break;
                    case 'G' when goal == null: goal = (x, y); break;
                    case 'S' or 'G': throw new FormatException($"the tile map has a second '{rows[y][x]}' at row {y + 1}, column {x + 1}");
                    default: throw new FormatException($"the tile map has '{rows[y][x]}' at row {y + 1}, column {x + 1}; use '#', '.', 'S' or 'G'");
                }
            }
        }
        if (start == null || goal == null)
        {
            throw new FormatException($"the tile map has no {(start == null ? "start 'S'" : "goal 'G'")}");
        }
        return new TileGrid(width, height, walls, start.Value, goal.Value);
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>True for a wall and for any place off the map.</summary>
    public bool IsWall(int x, int y) => !Contains(x, y) || walls[y * Width + x];
}
