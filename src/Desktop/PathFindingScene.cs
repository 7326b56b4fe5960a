using Zanvoria.Engine;

namespace Zanvoria.Desktop;

/// <summary>The path-finding debug view: an A* search over sample tile maps, one expansion at a time.</summary>
internal static class PathFindingScene
{
    public const string SceneName = "PathFinding";

    /// <summary>The sample maps, shown one after another; '#' wall, 'S' start, 'G' goal.</summary>
    public static readonly string[][] Maps =
    [
        [
            "....................",
            "..S.....#...........",
            "........#.....#.....",
            "..####..#.....#.....",
            ".....#..#..####..G..",
            ".....#........#.....",
            ".....#####....#.....",
            "..............#.....",
            "....................",
        ],
        [
            "S...#...............",
            ".##.#.#######.#####.",
            ".#..#.......#.....#.",
            ".#.####.###.#####.#.",
            ".#......#.#.....#.#.",
            ".######.#.#####.#.#.",
            "......#.#.....#.#...",
            ".####.#.#####.#.###.",
            "......#.......#....G",
        ],
    ];

    public static bool Build()
    {
        GameObject canvas = SceneUi.CameraAndCanvas();
        new GameObject("PathFinding").AddComponent<PathFindingView>().Show(canvas, Maps);
        return true;
    }
}
