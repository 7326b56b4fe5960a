/*
 * Checks that a routine yielding a web request resumes on the thread that runs the frames, with
 * the answer ready to read. A worker fetches from a LoopbackHttpServer while the test steps the
 * TestWorld frame by frame. The local iterator Fetch passes its request, text and thread id back
 * through captured variables.
 */
using System.Collections;
using Zanvoria.Engine.Tests.Core;
using WebRequest = Zanvoria.Engine.Web.WebRequest;

namespace Zanvoria.Engine.Tests.Web;

public sealed class WebRequestRoutineTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LoopbackHttpServer server = new();

    public void Dispose()
    {
        server.Dispose();
        world.Dispose();
    }

    [Fact]
    public void ARoutineYieldingTheRequest_ResumesOnTheFrameThreadWithTheResult()
    {
        server.Answer("/version.txt", 200, "1.3.0");
        var host = new GameObject("Updater").AddComponent<Host>();
        string? text = null;
        var frameThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        WebRequest? request = null;
        host.StartRoutine(Fetch());

        // Bounded: the worker gets real time to answer, the frames themselves are instant.
        for (var i = 0; i < 200 && text == null; i++)
        {
            // request is already set here because the test relies on StartRoutine running Fetch up
            // to its first yield. At most 200 rounds of 50 ms give about 10 seconds.
            SpinWait.SpinUntil(() => request!.WorkFinished, TimeSpan.FromMilliseconds(50));
            world.Frames();
        }

        Assert.Equal("1.3.0", text);
        Assert.Equal(frameThread, resumedOn);
        Assert.Empty(world.Capture.Errors);

        IEnumerator Fetch()
        {
            using var r = WebRequest.Get(server.BaseUrl + "version.txt");
            request = r;
            yield return r.SendWebRequest();
            resumedOn = Environment.CurrentManagedThreadId;
            // A failure stores "" instead of leaving null, so the loop ends at once and the text
            // assertion reports it.
            text = r.isNetworkError || r.isHttpError ? "" : r.downloadHandler.text;
        }
    }

    private sealed class Host : Behaviour
    {
    }
}
