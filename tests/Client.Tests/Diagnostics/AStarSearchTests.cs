/*
 * Checks the A* search on small text maps, where S is the start, G the goal and # a wall. One
 * theory runs whole searches through Run and walks the path found, adding up its cost
 * independently. Another test steps a search by hand and compares each expanded tile with the open
 * tiles just before the step. The last feeds malformed maps to TileGrid.Parse and expects an error
 * that says where the trouble is.
 */
using ZanClient.Diagnostics;

namespace Zanvoria.Client.Tests.Diagnostics;

public sealed class AStarSearchTests
{
    /// <summary>
    /// A straight move costs 10 and a diagonal one 14. On the open floor the goal is 4 columns and
    /// 2 rows away, so two diagonals and two straight moves give 48. In the corner case the single
    /// diagonal touches a wall, so the way round costs 10 + 10 = 20.
    /// </summary>
    public static TheoryData<string, string[], int> Maps => new()
    {
        // Name, map, cost of the shortest path (-1: no way).
        { "open floor, diagonal", ["S....", ".....", "....G"], 2 * 14 + 2 * 10 },
        { "straight line", ["S...G"], 40 },
        // Through the gap under the wall: no diagonal may cut its lower corner.
        { "around a wall", ["S.#..", "..#..", "....G"], 14 + 4 * 10 },
        { "no cutting a wall's corner", ["S#", ".G"], 20 },
        { "walled off", ["S.#..", "..#..", "..#.G"], -1 },
        { "start is the goal's neighbour", ["SG"], 10 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_search_finds_a_shortest_path_or_none(string name, string[] rows, int cost)
    {
        var search = Run(TileGrid.Parse(rows), out int steps);

        Assert.True(search.Finished, name);
        // A tile is expanded at most once, so the tile count bounds the steps, with one to spare.
        Assert.True(steps <= rows.Length * rows[0].Length + 1, $"{name}: {steps} steps on {rows.Length * rows[0].Length} tiles");
        if (cost < 0)
        {
            Assert.Empty(search.Path);
            return;
        }
        var grid = TileGrid.Parse(rows);
        Assert.Equal(grid.Start, search.Path[0]);
        Assert.Equal(grid.Goal, search.Path[^1]);
        int walked = 0;
        for (int i = 1; i < search.Path.Count; i++)
        {
            var (a, b) = (search.Path[i - 1], search.Path[i]);
            int dx = Math.Abs(a.X - b.X), dy = Math.Abs(a.Y - b.Y);
            Assert.True(dx <= 1 && dy <= 1 && !grid.IsWall(b.X, b.Y), $"{name}: {a} to {b} is no move");
            // Both distances are at most 1 here, so a sum of 2 can only be a diagonal move.
            walked += dx + dy == 2 ? AStarSearch.DiagonalCost : AStarSearch.StraightCost;
        }
        Assert.Equal(cost, walked);
        // The walked sum tests the path and G tests the score kept for the goal; an error in
        // linking tiles could spoil one and not the other.
        Assert.Equal(cost, search.ScoreOf(grid.Goal.X, grid.Goal.Y).G);
    }

    [Fact]
    public void Each_step_expands_the_open_tile_with_the_lowest_F_and_scores_add_up()
    {
        var grid = TileGrid.Parse(["S...", ".##.", "...G"]);
        var search = new AStarSearch(grid);
        var start = search.ScoreOf(0, 0);
        Assert.Equal((TileList.Open, 0, search.Heuristic(0, 0)), (start.List, start.G, start.H));
        Assert.Null(search.Current);

        while (!search.Finished)
        {
            // The minimum must be taken before Step, which moves the chosen tile from the open
            // list to the closed one.
            int lowest = int.MaxValue;
            for (int y = 0; y < grid.Height; y++)
                for (int x = 0; x < grid.Width; x++)
                    if (search.ScoreOf(x, y).List == TileList.Open)
                        lowest = Math.Min(lowest, search.ScoreOf(x, y).F);

            search.Step();

            // The pattern does not match when Current is null, so a step with no expanded tile
            // skips these checks.
            if (search.Current is var (cx, cy))
            {
                TileScore expanded = search.ScoreOf(cx, cy);
                Assert.Equal(TileList.Closed, expanded.List);
                Assert.Equal(lowest, expanded.F);
                Assert.Equal(expanded.G + expanded.H, expanded.F);
                Assert.Equal(search.Heuristic(cx, cy), expanded.H);
            }
        }
        // A finished search refuses further steps, and the wall tile at (1, 1) was never put on a
        // list.
        Assert.False(search.Step());
        Assert.Equal(TileList.Unseen, search.ScoreOf(1, 1).List);
    }

    /// <summary>
    /// Messages count rows and columns from 1: the second S in "..S" of the second row is at row 2,
    /// column 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "S..", ".G" }, "row 2 of the tile map has 2 tiles, the first has 3")]
    [InlineData(new[] { "S.G", "..S" }, "second 'S' at row 2, column 3")]
    [InlineData(new[] { "S.x", "..G" }, "'x' at row 1, column 3")]
    [InlineData(new[] { "S..", "..." }, "no goal 'G'")]
    public void A_bad_map_is_refused_saying_where(string[] rows, string message)
    {
        var e = Assert.Throws<FormatException>(() => TileGrid.Parse(rows));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Counts the steps that returned true. The cap of 10,000 ends a search that never finishes,
    /// which the caller then sees as Finished being false.
    /// </summary>
    private static AStarSearch Run(TileGrid grid, out int steps)
    {
        var search = new AStarSearch(grid);
        steps = 0;
        while (search.Step() && steps < 10_000)
            steps++;
        return search;
    }
}
