/*
 * Feeds frame time to a SentryMachine and shows what it holds. Build creates the canvas and calls
 * Show, which lays out the fixed labels, keeps the changing images and texts in fields, and starts
 * the machine. Each Update either advances the machine or counts down to its restart, then Refresh
 * reads the machine again and rewrites the display.
 */
using System.Globalization;
using System.Numerics;
using ZanClient.Component.FSM;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop;

/// <summary>
/// The state machine scene: a sentry machine runs on the frame's time; its states are boxes (the current one lit,
/// with its enter, execute and exit counts), its variables and state references are listed, and a journal shows each
/// change as exit-then-enter. When the sentry's stamina is spent the machine is emptied and, after a pause, restarted.
/// </summary>
internal sealed class StateMachineScene : Behaviour
{
    public const string SceneName = "StateMachine";

    private const float RestartSeconds = 2f;
    private static readonly Color Idle = new(0.20f, 0.23f, 0.30f);
    private static readonly Color Lit = new(0.22f, 0.52f, 0.36f);

    /// <summary>
    /// The same instance serves every restart. Start does not reset its call counts, clock or
    /// journal, so these carry on from round to round.
    /// </summary>
    private readonly SentryMachine machine = new();
    /// <summary>
    /// Filled in the order of SentryMachine.StateOrder; Refresh pairs the two by index.
    /// </summary>
    private readonly List<(Image Box, Text Counts)> boxes = [];
    private Text? variables;
    private Text? journal;
    private Image? sentry;
    /// <summary>
    /// Negative while the machine runs, zero or more during the pause. The countdown passing below
    /// zero is itself what switches Update back to running.
    /// </summary>
    private float untilRestart = -1;

    public static bool Build()
    {
        GameObject canvas = SceneUi.CameraAndCanvas();
        new GameObject("StateMachine").AddComponent<StateMachineScene>().Show(canvas);
        return true;
    }

    /// <summary>
    /// Has to run before the first Update, since Refresh uses the sentry image and both texts
    /// without a null test.
    /// </summary>
    private void Show(GameObject canvas)
    {
        SceneUi.Label(canvas, "State machine: a sentry that watches, patrols and strikes", new Vector2(0, 320), new Vector2(1240, 36), 26);
        SceneUi.Label(canvas, $"BaseFSM with three FsmState classes · updateFrequency {SentryMachine.Frequency} s · ChangeState runs Exit, then Enter",
            new Vector2(0, 284), new Vector2(1240, 26), 17, colour: SceneUi.Dim);
        for (int i = 0; i < SentryMachine.StateOrder.Length; i++)
        {
            // Centres at -400, 0 and 400. Boxes 300 wide leave gaps of 100, and the arrow at x +
            // 200 sits in the middle of each.
            float x = -400 + i * 400;
            Image box = SceneUi.Box(canvas, new Vector2(x, 170), new Vector2(300, 130), Idle);
            SceneUi.Label(canvas, SentryMachine.NameOf(SentryMachine.StateOrder[i]) + "State", new Vector2(x, 205), new Vector2(280, 34), 24);
            Text counts = SceneUi.Label(canvas, "", new Vector2(x, 150), new Vector2(280, 60), 16);
            boxes.Add((box, counts));
            if (i < SentryMachine.StateOrder.Length - 1)
            {
                SceneUi.Label(canvas, "→", new Vector2(x + 200, 170), new Vector2(100, 40), 34);
            }
        }
        SceneUi.Label(canvas, "↩ StrikeState goes back to WatchState", new Vector2(400, 92), new Vector2(400, 24), 15, colour: SceneUi.Dim);
        // The line reaches 410 either side. The sentry moves up to 390 and is 34 wide, so its edge
        // stops at 407, just inside.
        SceneUi.Box(canvas, new Vector2(0, 50), new Vector2(820, 6), Idle);
        sentry = SceneUi.Box(canvas, new Vector2(0, 50), new Vector2(34, 34), new Color(0.88f, 0.72f, 0.30f));
        SceneUi.Label(canvas, "the sentry's beat", new Vector2(0, 20), new Vector2(400, 24), 15, colour: SceneUi.Dim);
        SceneUi.Label(canvas, "Variables and state references", new Vector2(-330, -30), new Vector2(560, 30), 20, TextAnchor.MiddleLeft);
        variables = SceneUi.Label(canvas, "", new Vector2(-330, -170), new Vector2(560, 240), 17, TextAnchor.UpperLeft);
        SceneUi.Label(canvas, "Journal (machine time, hook)", new Vector2(310, -30), new Vector2(600, 30), 20, TextAnchor.MiddleLeft);
        journal = SceneUi.Label(canvas, "", new Vector2(310, -170), new Vector2(600, 240), 16, TextAnchor.UpperLeft);
        machine.Start();
        Refresh();
    }

    protected override void Update()
    {
        if (untilRestart >= 0)
        {
            if ((untilRestart -= Time.deltaTime) < 0)
            {
                // Start also puts the stamina back to 100; without that the machine would count as
                // exhausted again on the next frame.
                machine.Start();
            }
        }
        else
        {
            machine.OnExecute(Time.deltaTime);
            // Each full strike visit costs 30 stamina, 10 at ticks 4, 8 and 12. From 100 that
            // leaves 70, 40 and 10, so the first blow of the fourth visit empties it.
            if (machine.Exhausted)
            {
                machine.RemoveAllStates();
                untilRestart = RestartSeconds;
            }
        }
        // Runs during the pause too, which keeps the restart countdown on screen moving.
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            string name = SentryMachine.NameOf(SentryMachine.StateOrder[i]);
            // The key has to come from NameOf, as it does where the machine counts. A state not
            // yet entered has no entry, and the default value then shows zeros.
            machine.Calls.TryGetValue(name, out var calls);
            // With no current state the comparison is false for each box, so none is lit.
            bool current = machine.CurrentState?.GetType() == SentryMachine.StateOrder[i];
            boxes[i].Box.color = current ? Lit : Idle;
            boxes[i].Counts.text = $"Enter ×{calls.Enters}   Exit ×{calls.Exits}\nExecute ×{calls.Executes}";
        }
        ((RectTransform)sentry!.transform).anchoredPosition = new Vector2(machine.Position * 390, 50);
        string Of(IState? state) => state == null ? "none" : SentryMachine.NameOf(state.GetType()) + "State";
        variables!.text = string.Join("\n",
            $"aaa (bool) = {machine.GetVar<bool>("aaa")?.value}",
            $"bbb (uint, stamina) = {machine.GetVar<uint>("bbb")?.value}",
            $"MachineName = {machine.MachineName}",
            $"CurrentState = {Of(machine.CurrentState)}",
            $"PreviousState = {Of(machine.PreviousState)}",
            $"States registered = {machine.States.Count}",
            untilRestart >= 0 ? string.Create(CultureInfo.InvariantCulture, $"restarting in {untilRestart:0.0} s") : "");
        journal!.text = string.Join("\n", machine.Journal);
    }
}
