namespace Zanvoria.Desktop;

/// <summary>The scenes <c>--scene NAME</c> opens instead of the game, for looking at one part of the engine at work.</summary>
internal static class DeveloperScenes
{
    // Each builder gets the packaged-content folder and the bundle extension; false (reason logged) when it cannot run.
    private static readonly (string Name, Func<string, string, bool> Build)[] Scenes =
    [
        // Every role's clips and every effect, from the packaged content.
        (ClipShowcase.SceneName, ClipShowcase.Build),
        // Every bundle of the packaged content opened and read asynchronously, with progress.
        (AsyncLoadingScene.SceneName, AsyncLoadingScene.Build),
        // A state machine's states, transitions and variables as it runs.
        (StateMachineScene.SceneName, (_, _) => StateMachineScene.Build()),
        // An A* search stepping over a tile map, each tile labelled with G, H and F.
        (PathFindingScene.SceneName, (_, _) => PathFindingScene.Build()),
    ];

    public static IEnumerable<string> Names => Scenes.Select(s => s.Name);

    public static bool Exists(string name) => Array.Exists(Scenes, s => s.Name == name);

    /// <summary>Builds the named scene; false, with the reason logged, when it cannot be shown.</summary>
    public static bool Build(string name, string contentFolder, string extName) =>
        Array.Find(Scenes, s => s.Name == name) is { Build: not null } scene && scene.Build(contentFolder, extName);
}
