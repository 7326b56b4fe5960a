namespace Zanvoria.Engine;

/// <summary>A scene load over frames: the file is read on the first frame, the scene replaces the current one when activation is allowed.</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    private readonly int buildIndex;
    private SceneDocument? document;

    public SceneLoadOperation(int buildIndex)
    {
        this.buildIndex = buildIndex;
        StepEachFrame();
    }

    protected override void OnFrame()
    {
        if (document == null)
        {
            document = SceneManager.ReadScene(buildIndex);
            if (document == null)
            {
                Fail($"Scene {buildIndex} could not be loaded.");
                return;
            }
            progress = 0.9f;
            return;
        }
        if (allowSceneActivation)
        {
            SceneManager.Activate(document, buildIndex);
            Complete();
        }
    }
}
