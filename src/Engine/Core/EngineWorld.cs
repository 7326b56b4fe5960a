namespace Zanvoria.Engine;

/// <summary>
/// The live state the frame loop runs over: behaviours per frame hook, pending starts, deferred
/// destroys and routines. Owned by the frame thread.
/// </summary>
internal static class EngineWorld
{
    public static readonly BehaviourList FixedUpdaters = new(BehaviourList.FixedUpdateKind);
    public static readonly BehaviourList Updaters = new(BehaviourList.UpdateKind);
    public static readonly BehaviourList LateUpdaters = new(BehaviourList.LateUpdateKind);
    public static readonly RoutineScheduler Routines = new();

    private static List<Behaviour> startQueue = new();
    private static List<Behaviour> startBatch = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<EngineObject> DestroyBatch = new();
    private static readonly List<TimedDestroy> TimedDestroys = new();
    private static readonly List<AsyncOperation> Operations = new();

    /// <summary>The enabled immediate-mode behaviours, which the immediate-mode pass runs.</summary>
    public static readonly UI.ImmediateGuiList ImmediateGuis = new();

    public static void Register(Behaviour behaviour)
    {
        if (behaviour is UI.IImmediateGui)
        {
            ImmediateGuis.Add(behaviour);
        }
        HookSet hooks = behaviour.Hooks;
        if (hooks.FixedUpdate)
        {
            FixedUpdaters.Add(behaviour);
        }
        if (hooks.Update)
        {
            Updaters.Add(behaviour);
        }
        if (hooks.LateUpdate)
        {
            LateUpdaters.Add(behaviour);
        }
        if (!behaviour.Started && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            startQueue.Add(behaviour);
        }
    }

    public static void Unregister(Behaviour behaviour)
    {
        if (behaviour is UI.IImmediateGui)
        {
            ImmediateGuis.Remove(behaviour);
        }
        FixedUpdaters.Remove(behaviour);
        Updaters.Remove(behaviour);
        LateUpdaters.Remove(behaviour);
    }

    /// <summary>Runs Start on every behaviour enabled since the last call, including ones created by those Starts.</summary>
    public static void RunStarts()
    {
        int rounds = 0;
        while (startQueue.Count > 0 && rounds++ < 64)
        {
            (startBatch, startQueue) = (startQueue, startBatch);
            for (int i = 0; i < startBatch.Count; i++)
            {
                Behaviour b = startBatch[i];
                b.StartQueued = false;
                // A behaviour disabled before its first frame starts when it is next enabled.
                if (b.IsAlive && b.Running && !b.Started)
                {
                    b.InvokeStart();
                }
            }
            startBatch.Clear();
        }
    }

    public static void RunFixedUpdate() => RunPass(FixedUpdaters);

    public static void RunUpdate() => RunPass(Updaters);

    public static void RunLateUpdate() => RunPass(LateUpdaters);

    // One pass over a hook's behaviours; only those that have started get the hook. The behaviours a few places on,
    // and the transforms of those half as far (frame hooks mostly move their object), are asked into the cache first.
    private static void RunPass(BehaviourList list)
    {
        int n = list.Count;
        list.BeginPass();
        for (int i = 0; i < n; i++)
        {
            if (i + CacheLines.Ahead < n)
            {
                CacheLines.Prefetch(list[i + CacheLines.Ahead]);
            }
            if (i + CacheLines.Ahead / 2 < n)
            {
                CacheLines.Prefetch(list[i + CacheLines.Ahead / 2]?.AttachedTransform);
            }
            Behaviour? b = list[i];
            if (b == null || !b.Started)
            {
                continue;
            }
            try
            {
                Invoke(b, list.Kind);
            }
            catch (Exception e)
            {
                LogHookFailure(e, b, HookName(list.Kind));
            }
        }
        list.EndPass();
    }

    private static void Invoke(Behaviour b, int kind)
    {
        switch (kind)
        {
            case BehaviourList.FixedUpdateKind:
                b.InvokeFixedUpdate();
                break;
            case BehaviourList.UpdateKind:
                b.InvokeUpdate();
                break;
            default:
                b.InvokeLateUpdate();
                break;
        }
    }

    private static string HookName(int kind) => kind switch
    {
        BehaviourList.FixedUpdateKind => "FixedUpdate",
        BehaviourList.UpdateKind => "Update",
        _ => "LateUpdate",
    };

    public static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            TimedDestroys.Add(new TimedDestroy(obj, Time.timeExact + delay));
            return;
        }
        if (!obj.DestroyPending)
        {
            obj.DestroyPending = true;
            DestroyQueue.Add(obj);
        }
    }

    /// <summary>Destroys what was queued this frame and what the delayed destroys have reached.</summary>
    public static void RunDestroys()
    {
        for (int i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            if (TimedDestroys[i].At <= Time.timeExact + Routine.TimeTolerance)
            {
                EngineObject due = TimedDestroys[i].Target;
                TimedDestroys.RemoveAt(i);
                if (due.IsAlive && !due.DestroyPending)
                {
                    due.DestroyPending = true;
                    DestroyQueue.Add(due);
                }
            }
        }
        int rounds = 0;
        while (DestroyQueue.Count > 0 && rounds++ < 64)
        {
            DestroyBatch.AddRange(DestroyQueue);
            DestroyQueue.Clear();
            foreach (EngineObject obj in DestroyBatch)
            {
                if (!obj.IsAlive)
                {
                    continue;
                }
                try
                {
                    obj.DestroyNow();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Destroying '{obj.name}'");
                }
            }
            DestroyBatch.Clear();
        }
        // Children and roots destroyed out of order leave their lists once, here, rather than by search each.
        Transform.DropAllDestroyedChildren();
        Scene.DropAllDestroyedRoots();
    }

    /// <summary>An operation stepped once per frame (before routines resume) until it is done.</summary>
    public static void Track(AsyncOperation operation)
    {
        if (!Operations.Contains(operation))
        {
            Operations.Add(operation);
        }
    }

    public static void TickOperations()
    {
        int n = Operations.Count;
        for (int i = 0; i < n; i++)
        {
            AsyncOperation op = Operations[i];
            if (op.isDone)
            {
                continue;
            }
            try
            {
                op.InvokeFrame();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{op.GetType().Name} step");
            }
        }
        Operations.RemoveAll(static op => op.isDone);
    }

    /// <summary>The behaviours that receive the application-quit notification: every one enabled now.</summary>
    public static void CollectRunning(List<Behaviour> into)
    {
        into.Clear();
        foreach (Scene scene in SceneManager.AllScenes())
        {
            foreach (GameObject root in scene.RootList)
            {
                into.AddRange(root.GetComponentsInChildren<Behaviour>());
            }
        }
    }

    /// <summary>Forgets every object and pending work without running hooks: a fresh world for a new loop.</summary>
    public static void Reset()
    {
        FixedUpdaters.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        startQueue.Clear();
        startBatch.Clear();
        DestroyQueue.Clear();
        DestroyBatch.Clear();
        TimedDestroys.Clear();
        Operations.Clear();
        Routines.Clear();
        ImmediateGuis.Clear();
        Transform.DropAllDestroyedChildren();
        Scene.DropAllDestroyedRoots();
        SceneManager.Reset();
        Time.Reset();
    }

    private static void LogHookFailure(Exception e, Behaviour b, string hook) =>
        Log.Exception(e, $"{b.GetType().Name}.{hook} on '{b.name}'");

    private readonly record struct TimedDestroy(EngineObject Target, double At);
}
