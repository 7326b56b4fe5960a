/*
 * Runs VectorClipRenderer and VectorClipController in a test world and checks what is drawn and
 * when playback stops or rewinds. The constructor sets up the render pass and a main camera, Unit
 * builds a playing object around ClipFixtures.TwoSequences, and _world.Frames steps time. Results
 * are read from the clip's frame, the MeshRenderer's bounds, the controller's counters and the
 * headless renderer's last frame. Settings must be made before the Frames call that should show
 * them.
 */
using System.Collections;
using System.Numerics;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Clips;

/// <summary>
/// The clip component and its controller in a headless world of 0.02 s frames. The fixture clip plays at 10 frames
/// per second, so five engine frames make one clip frame; the camera shows 60 pixels per world unit.
/// </summary>
public sealed class VectorClipPlayerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly HeadlessRenderer _renderer = new(320, 240);

    public VectorClipPlayerTests()
    {
        _world.Loop.AddRenderPass(new SceneRenderPass(_renderer));
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0, 0, -10);
        // A size of 2 shows 4 units over 240 pixels, hence 60 per unit. The 320 pixels across then
        // cover about 5.33 units, so x is visible to roughly 2.67 on either side of the camera.
        camera.AddComponent<Camera>().orthographicSize = 2;
    }

    public void Dispose() => _world.Dispose();

    private static (VectorClipRenderer Clip, VectorClipController Controller) Unit(ClipLoopMode mode = ClipLoopMode.Loop, bool autoPlay = true)
    {
        var go = new GameObject("Unit");
        var controller = go.AddComponent<VectorClipController>();
        controller.autoPlay = autoPlay;
        controller.loopMode = mode;
        // Adding the controller is enough to have a renderer on the object; it is found here
        // without being added.
        var clip = go.GetComponent<VectorClipRenderer>()!;
        clip.clip = ClipFixtures.TwoSequences();
        return (clip, controller);
    }

    private TrianglesCommand[] Draws() => _renderer.LastFrame.OfType<TrianglesCommand>().ToArray();

    [Fact]
    public void All_shapes_of_a_clip_go_out_in_one_draw_tinted_and_the_bounds_are_the_drawn_frame()
    {
        var (clip, controller) = Unit(autoPlay: false);
        clip.tint = new Color(1, 1, 1, 0.5f);
        clip.sortingOrder = 7;
        // Frame 5 lies within the blue square's frames 4 to 6, so both squares are visible.
        clip.frame = 5;

        _world.Frames();

        var draw = Assert.Single(Draws());
        // Two squares of six indices each: the draw holds one vertex per index, not per corner.
        Assert.Equal(12, draw.Vertices.Length);
        Assert.Equal(new Color(1, 0, 0, 0.5f), draw.Vertices[0].Color);
        // Tint multiplies the shape colour, halving alpha. The last vertex is blue because tracks
        // go out in order, the later one on top.
        Assert.Equal(new Color(0, 0, 1, 0.5f), draw.Vertices[^1].Color);
        var renderer = clip.GetComponent<MeshRenderer>()!;
        Assert.Equal(7, renderer.sortingOrder);
        // Red square at x 5, blue one at (0, 2): the box spans x -0.5..5.5 and y -0.5..2.5.
        Assert.Equal(new Bounds(new Vector3(2.5f, 1f, 0), new Vector3(6, 3, 0)), renderer.bounds);

        clip.frame = 9;
        // The square has moved out of the view to x 9; the camera follows it there, or it would not be drawn.
        Camera.main!.transform.position = new Vector3(9, 0, -10);
        _world.Frames();
        Assert.Equal(new Bounds(new Vector3(9, 0, 0), new Vector3(1, 1, 0)), renderer.bounds);
        // Blue ended at frame 6, so only the red square's six vertices remain.
        Assert.Equal(6, Assert.Single(Draws()).Vertices.Length);
        Assert.False(controller.isPlaying);
    }

    /// <summary>
    /// Playing once, the missing sequence counts as one stop and releases the wait. Looping, it
    /// goes on playing with no rewind to count.
    /// </summary>
    [Theory]
    [InlineData(ClipLoopMode.Once, 1, false)]
    [InlineData(ClipLoopMode.Loop, 0, true)]
    public void A_sequence_the_clip_lacks_shows_nothing_and_a_one_shot_of_it_ends_at_once(ClipLoopMode mode, int stops, bool playing)
    {
        var (clip, controller) = Unit(mode);
        _world.Frames();
        controller.Play("Missing");
        var wait = controller.WaitForStopOrRewind();

        // 200 frames are 4 seconds, long enough for four rewinds if the missing sequence fell back
        // to the default one.
        _world.Frames(200);

        Assert.Empty(Draws());
        Assert.Equal(Vector3.Zero, clip.GetComponent<MeshRenderer>()!.bounds.size);
        Assert.Equal(stops, controller.stopOrRewindCount);
        Assert.Equal(playing, controller.isPlaying);
        Assert.Equal(playing, wait.keepWaiting);
        Assert.Empty(_world.Capture.Errors);
    }

    [Fact]
    public void A_looping_play_rewinds_after_its_frames_and_counts_each_rewind()
    {
        var (clip, controller) = Unit();

        // 10 frames at 10 fps is one second: 50 engine frames of 0.02 s.
        _world.Frames(49);
        Assert.Equal(0, controller.stopOrRewindCount);
        // 49 frames make 0.98 s, or 9.8 clip frames, yet the clip still shows frame 9, its last.
        Assert.Equal(9f, clip.frame, 3);
        _world.Frames(1);
        Assert.Equal(1, controller.stopOrRewindCount);
        Assert.Equal(0f, clip.frame, 3);
        _world.Frames(100);
        // 150 frames in all are 3 seconds, one rewind for each.
        Assert.Equal(3, controller.stopOrRewindCount);
        Assert.True(controller.isPlaying);
    }

    [Fact]
    public void A_one_shot_play_stops_on_its_last_frame_once()
    {
        var (clip, controller) = Unit(ClipLoopMode.Once);

        // 1.2 seconds, past the end at 1 second, to show that the stop is counted once and the
        // last frame stays up.
        _world.Frames(60);

        Assert.False(controller.isPlaying);
        Assert.Equal(1, controller.stopOrRewindCount);
        Assert.Equal(9f, clip.frame);
        controller.Play("Short");
        // "Short" has one clip frame, 0.1 s, so it still plays after four engine frames and stops
        // on the fifth.
        _world.Frames(4);
        Assert.True(controller.isPlaying);
        _world.Frames(1);
        Assert.False(controller.isPlaying);
        // The count carries on across Play calls.
        Assert.Equal(2, controller.stopOrRewindCount);
    }

    [Fact]
    public void Frames_advance_with_scaled_time()
    {
        var (clip, _) = Unit();
        Time.timeScale = 0.5f;
        try
        {
            // 20 x 0.02 s at half speed is 0.2 s, or two clip frames.
            _world.Frames(20);
            Assert.Equal(2f, clip.frame, 3);
        }
        finally
        {
            // The time scale is static, so without this reset it would carry over into later
            // tests.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void The_wait_ends_at_the_next_stop_or_rewind_or_when_the_controller_goes()
    {
        var (_, controller) = Unit(ClipLoopMode.Once);
        var host = new GameObject("Host").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Wait(controller, "stopped", log));
        _world.Frames(49);
        Assert.Empty(log);
        // The stop falls on frame 50; the extra frame leaves room for the routine to resume.
        _world.Frames(2);
        Assert.Equal(["stopped"], log);

        var (_, looping) = Unit();
        host.StartRoutine(Wait(looping, "destroyed", log));
        // Ten frames are far short of the rewind at 50, so only the destruction can end this wait.
        _world.Frames(10);
        EngineObject.Destroy(looping);
        _world.Frames(2);
        Assert.Equal(["stopped", "destroyed"], log);
    }

    [Fact]
    public void Showing_a_playing_clip_rebuilds_its_mesh_without_allocating()
    {
        var (clip, _) = Unit(autoPlay: false);
        _world.Frames();
        var mesh = clip.GetComponent<MeshRenderer>()!.mesh!;
        // Warms up before measuring: one-time allocations happen here, including any buffer growth
        // for the frames that show both squares.
        for (int i = 0; i < 20; i++)
        {
            clip.frame = i % 10 + 0.5f;
            clip.Refresh();
        }

        // The counter covers the current thread only. Nothing but the measured loop may stand
        // between the two readings, so the asserts wait until after the second.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            clip.frame = i % 10 + 0.25f;
            clip.Refresh();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The mesh is refilled in place, not replaced by a new one.
        Assert.Same(mesh, clip.GetComponent<MeshRenderer>()!.mesh);
    }

    [Fact]
    public void A_copy_of_a_unit_shows_its_own_mesh()
    {
        var (clip, _) = Unit(autoPlay: false);
        _world.Frames();
        var copy = EngineObject.Instantiate(clip.gameObject).GetComponent<VectorClipRenderer>()!;
        copy.frame = 9;
        _world.Frames();

        Assert.NotSame(clip.GetComponent<MeshRenderer>()!.mesh, copy.GetComponent<MeshRenderer>()!.mesh);
        // With a shared mesh both would report the frame built last; here the original stays at x
        // 0 while the copy is at 9.
        Assert.Equal(0f, clip.GetComponent<MeshRenderer>()!.bounds.center.X);
        Assert.Equal(9f, copy.GetComponent<MeshRenderer>()!.bounds.center.X);
    }

    private static IEnumerator Wait(VectorClipController controller, string name, List<string> log)
    {
        yield return controller.WaitForStopOrRewind();
        // Reached only once the wait has ended, so the log shows which waits are over and in what
        // order.
        log.Add(name);
    }

    /// <summary>
    /// Gives the routines an owner apart from the controllers, one of which is destroyed while a
    /// routine waits on it.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }
}
