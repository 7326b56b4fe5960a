/*
 * Builds a board of tiles and labels for one map and repaints it after each search step. Show has
 * to run first: it keeps the canvas and maps, creates the status line and legend, and starts map
 * 0. StartMap then replaces the grid, the search, the board and the per-tile arrays together, so
 * index y * width + x means the same tile in all of them. Until the search finishes, Update counts
 * down to the next step; afterwards it counts down to the next map.
 */
using System.Globalization;
using System.Numerics;
using ZanClient.Diagnostics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop;

/// <summary>
/// Draws an A* search over a tile map while it runs: each tile's colour says its list (open, closed, on the path),
/// its labels its G, H and F; the search takes one step every <see cref="StepSeconds"/>, and after the path has been
/// shown the next map starts.
/// </summary>
internal sealed class PathFindingView : Behaviour
{
    public const float StepSeconds = 0.12f;
    /// <summary>
    /// Also how long a map without a path stays up, since both outcomes end in the same countdown.
    /// </summary>
    private const float PathShownSeconds = 3f;
    /// <summary>
    /// Distance between tile centres in canvas pixels. The drawn box is Tile - Gap = 54 wide, so 20
    /// columns take 20 * 56 = 1120 of the 1280.
    /// </summary>
    private const float Tile = 56f;
    private const float Gap = 2f;

    private static readonly Color Floor = new(0.20f, 0.23f, 0.30f);
    private static readonly Color Wall = new(0.06f, 0.07f, 0.09f);
    private static readonly Color OpenColour = new(0.16f, 0.48f, 0.50f);
    private static readonly Color ClosedColour = new(0.26f, 0.30f, 0.56f);
    private static readonly Color CurrentColour = new(0.86f, 0.66f, 0.16f);
    private static readonly Color PathColour = new(0.88f, 0.46f, 0.18f);
    private static readonly Color StartColour = new(0.24f, 0.64f, 0.32f);
    private static readonly Color GoalColour = new(0.76f, 0.24f, 0.26f);

    private GameObject? canvas;
    private string[][] maps = [];
    private int mapIndex;
    private TileGrid? grid;
    private AStarSearch? search;
    private Image[] tiles = [];
    /// <summary>
    /// Slots for wall tiles stay null, so a wall has to be skipped before its labels are used.
    /// </summary>
    private Text[] gLabels = [], hLabels = [], fLabels = [];
    private Text? status;
    private GameObject? board;
    private float untilStep;
    private float untilNextMap;

    /// <summary>
    /// Needs at least one map, because StartMap(0) reads the first entry at once.
    /// </summary>
    public void Show(GameObject onCanvas, string[][] sampleMaps)
    {
        canvas = onCanvas;
        maps = sampleMaps;
        SceneUi.Label(canvas, "A* path finding: G = cost from the start, H = estimate to the goal, F = G + H",
            new Vector2(0, 326), new Vector2(1240, 34), 24);
        status = SceneUi.Label(canvas, "", new Vector2(0, 290), new Vector2(1240, 28), 18, colour: SceneUi.Dim);
        Legend(canvas);
        // Comes last because StartMap parents the board to the canvas and its Redraw writes to the
        // status label.
        StartMap(0);
    }

    protected override void Update()
    {
        if (search == null)
        {
            return;
        }
        if (search.Finished)
        {
            if ((untilNextMap -= Time.deltaTime) <= 0)
            {
                // The remainder wraps round to the first map: with two maps, index 1 gives (1 + 1)
                // % 2 = 0.
                StartMap((mapIndex + 1) % maps.Length);
            }
            return;
        }
        if ((untilStep -= Time.deltaTime) > 0)
        {
            return;
        }
        // Set afresh rather than added to, so time beyond the interval is dropped: a 0.5 s frame
        // still makes one step, not four.
        untilStep = StepSeconds;
        search.Step();
        // Reached only in the frame whose step ends the search, as later frames return above; the
        // result is therefore logged once per run of a map.
        if (search.Finished)
        {
            untilNextMap = PathShownSeconds;
            (int gx, int gy) = grid!.Goal;
            Log.Info(search.Path.Count > 0
                ? $"{PathFindingScene.SceneName}: map {mapIndex + 1}: a path of {search.Path.Count - 1} moves, cost {search.ScoreOf(gx, gy).G}, found in {search.Steps} steps"
                : $"{PathFindingScene.SceneName}: map {mapIndex + 1}: no way to the goal, {search.Steps} steps");
        }
        Redraw();
    }

    private void StartMap(int index)
    {
        mapIndex = index;
        grid = TileGrid.Parse(maps[index]);
        search = new AStarSearch(grid);
        untilStep = StepSeconds;
        // Tiles and labels are children of the board, so the old map is cleared by destroying it,
        // while the status line and legend hang on the canvas and stay. The first map has no board
        // to remove.
        if (board != null)
        {
            EngineObject.Destroy(board);
        }
        board = new GameObject("Board", typeof(RectTransform));
        ((RectTransform)board.transform).SetParent(canvas!.transform, false);
        int count = grid.Width * grid.Height;
        tiles = new Image[count];
        gLabels = new Text[count];
        hLabels = new Text[count];
        fLabels = new Text[count];
        // Centre of the top left tile. A map 20 wide gives left = -19 * 56 / 2 = -532, so the
        // columns run from -532 to 532 around the middle. The top row's centre is 250 - 28 = 222,
        // and y falls by 56 a row.
        float left = -(grid.Width - 1) * Tile / 2, top = 250 - Tile / 2;
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                int i = y * grid.Width + x;
                var at = new Vector2(left + x * Tile, top - y * Tile);
                tiles[i] = SceneUi.Box(board, at, new Vector2(Tile - Gap, Tile - Gap), Floor);
                if (grid.IsWall(x, y))
                {
                    continue;
                }
                // G spans -27 to 1 and H spans -1 to 27 from the tile's centre, which fits the 54
                // pixel box exactly.
                gLabels[i] = SceneUi.Label(board, "", at + new Vector2(-13, 15), new Vector2(28, 18), 11, TextAnchor.MiddleLeft);
                hLabels[i] = SceneUi.Label(board, "", at + new Vector2(13, 15), new Vector2(28, 18), 11, TextAnchor.MiddleRight);
                fLabels[i] = SceneUi.Label(board, "", at + new Vector2(0, -6), new Vector2(Tile - 6, 26), 17);
            }
        }
        // Paints the walls and the S and G letters now; otherwise walls would look like floor
        // until the first step.
        Redraw();
    }

    private void Redraw()
    {
        TileGrid map = grid!;
        AStarSearch a = search!;
        // A set, so the path test made for each tile need not walk the path.
        var onPath = new HashSet<(int, int)>(a.Path);
        int open = 0, closed = 0;
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                int i = y * map.Width + x;
                if (map.IsWall(x, y))
                {
                    tiles[i].color = Wall;
                    continue;
                }
                TileScore score = a.ScoreOf(x, y);
                open += score.List == TileList.Open ? 1 : 0;
                closed += score.List == TileList.Closed ? 1 : 0;
                tiles[i].color = TileColour(map, a, onPath, x, y, score);
                bool scored = score.List != TileList.Unseen;
                gLabels[i].text = scored ? "G" + Number(score.G) : "";
                hLabels[i].text = scored ? "H" + Number(score.H) : "";
                // The S and G letters show only until the search has scored that tile; from then
                // on F takes their place.
                fLabels[i].text = scored ? Number(score.F) : (x, y) == map.Start ? "S" : (x, y) == map.Goal ? "G" : "";
            }
        }
        string progress = !a.Finished ? "searching"
            : a.Path.Count > 0 ? $"found: {a.Path.Count - 1} moves, cost {a.ScoreOf(map.Goal.X, map.Goal.Y).G}"
            : "no way to the goal";
        status!.text = $"map {mapIndex + 1} of {maps.Length} · step {a.Steps} · open {open} · closed {closed} · {progress}";
    }

    /// <summary>
    /// The order of the tests is the priority. Start and goal come first, so they keep their
    /// colours when the path runs through them, and a path tile hides its open or closed colour.
    /// </summary>
    private static Color TileColour(TileGrid map, AStarSearch a, HashSet<(int, int)> onPath, int x, int y, TileScore score)
    {
        if ((x, y) == map.Start)
        {
            return StartColour;
        }
        if ((x, y) == map.Goal)
        {
            return GoalColour;
        }
        if (onPath.Contains((x, y)))
        {
            return PathColour;
        }
        if (a.Current == (x, y) && !a.Finished)
        {
            return CurrentColour;
        }
        return score.List switch
        {
            TileList.Open => OpenColour,
            TileList.Closed => ClosedColour,
            _ => Floor,
        };
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Legend(GameObject canvas)
    {
        (string Name, Color Colour)[] keys =
        [
            ("start", StartColour), ("goal", GoalColour), ("open", OpenColour), ("closed", ClosedColour),
            ("expanded now", CurrentColour), ("path", PathColour), ("wall", Wall),
        ];
        // Seven keys 160 apart put the last at -560 + 6 * 160 = 400. Each name spans x + 16 to x +
        // 136, clear of the next box, which begins at x + 149.
        float x = -560;
        foreach (var (name, colour) in keys)
        {
            SceneUi.Box(canvas, new Vector2(x, -300), new Vector2(22, 22), colour);
            SceneUi.Label(canvas, name, new Vector2(x + 76, -300), new Vector2(120, 24), 16, TextAnchor.MiddleLeft);
            x += 160;
        }
        SceneUi.Label(canvas, $"each tile: G top left, H top right, F in the middle · straight move {AStarSearch.StraightCost}, diagonal {AStarSearch.DiagonalCost} · one step every {StepSeconds} s",
            new Vector2(0, -336), new Vector2(1240, 24), 15, colour: SceneUi.Dim);
    }
}
