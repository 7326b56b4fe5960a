namespace Zanvoria.Desktop;

/// <summary>The scenes <c>--scene NAME</c> opens instead of the game, for looking at one part of the engine at work.</summary>
internal static class DeveloperScenes
{
    private sealed record Entry(string Name, string Shows, Func<string, string, bool> Build);

    // Each builder gets the packaged-content folder and the bundle extension; false (reason logged) when it cannot run.
    private static readonly Entry[] Scenes =
    [
        new(ClipShowcase.SceneName, "every role's clips and every effect from the packaged content", ClipShowcase.Build),
        new(AsyncLoadingScene.SceneName, "every bundle of the packaged content opened and read asynchronously, with progress", AsyncLoadingScene.Build),
        new(StateMachineScene.SceneName, "a state machine's states, transitions and variables as it runs", (_, _) => StateMachineScene.Build()),
        new(PathFindingScene.SceneName, "an A* search stepping over a tile map, each tile labelled with G, H and F", (_, _) => PathFindingScene.Build()),
    ];

    public static IEnumerable<string> Names => Scenes.Select(s => s.Name);

    /// <summary>One line per scene, for the usage text.</summary>
    public static string Describe(string indent) =>
        string.Join("\n", Scenes.Select(s => $"{indent}{s.Name}: {s.Shows}"));

    public static bool Exists(string name) => Array.Exists(Scenes, s => s.Name == name);

    /// <summary>Builds the named scene; false, with the reason logged, when it cannot be shown.</summary>
    public static bool Build(string name, string contentFolder, string extName) =>
        Array.Find(Scenes, s => s.Name == name) is { } scene && scene.Build(contentFolder, extName);
}
