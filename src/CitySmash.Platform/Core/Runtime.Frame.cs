namespace CitySmash.Platform;

// The frame: input, physics, start and update, routines, tweens, late update, destroys and loads.
public sealed partial class Runtime
{
    /// <summary>Runs one frame: game and real time advance by the given seconds.</summary>
    public void Step(float gameDelta, float realDelta)
    {
        ThrowIfDisposed();
        var previous = EnterFrame();
        try
        {
            if (paused)
            {
                PausedStep(realDelta);
                return;
            }
            frameCount++;
            deltaTime = gameDelta;
            unscaledDeltaTime = realDelta;
            time += gameDelta;
            realtime += realDelta;

            // 1. input
            input.BeginFrame();
            ui.ProcessInput();
            RunPosted();

            // Sound plays on in game time: a clip started last frame is one frame further now.
            audio.Update(gameDelta);

            // 2. physics in whole fixed steps
            physicsAccumulator += gameDelta;
            var steps = 0;
            while (physicsAccumulator >= FixedDeltaTime - 1e-6 && steps < MaxPhysicsStepsPerFrame)
            {
                physicsAccumulator -= FixedDeltaTime;
                steps++;
                inFixedStep = true;
                var dt = deltaTime;
                deltaTime = FixedDeltaTime;
                try
                {
                    RunPhase(fixedUpdates, static b => b.FixedUpdate());
                    physics.Step(FixedDeltaTime);
                }
                finally
                {
                    deltaTime = dt;
                    inFixedStep = false;
                }
            }
            if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > FixedDeltaTime) physicsAccumulator = 0;

            // 3. start, then update
            RunStarts();
            RunPhase(updates, static b => b.Update());

            // 4. routines
            coroutines.ResumeAll();

            // 5. tweens
            tweens.Update(gameDelta, realDelta);

            // 6. late update
            RunPhase(lateUpdates, static b => b.LateUpdate());

            // 7. destroys and scene loads
            FlushDestroys();
            if (pendingScene != null) CompleteSceneLoad();
        }
        finally
        {
            LeaveFrame(previous);
        }
    }

    /// <summary>A frame while paused: input and the UI, posted answers, the pause's own behaviours, destroys and loads.</summary>
    private void PausedStep(float realDelta)
    {
        pausedFrames++;
        holding = true;
        try
        {
            HeldFrame(realDelta);
        }
        finally
        {
            holding = false;
        }
    }

    // True through a paused frame, even after the pause ended in its input step: the frame stays a held one.
    private bool holding;

    private void HeldFrame(float realDelta)
    {
        deltaTime = 0f;
        unscaledDeltaTime = realDelta;
        input.BeginFrame();
        ui.ProcessInput();
        RunPosted();
        RunStarts();
        RunPausedPhase(updates, static b => b.Update());
        RunPausedPhase(lateUpdates, static b => b.LateUpdate());
        FlushDestroys();
        if (pendingScene != null)
        {
            paused = false;
            CompleteSceneLoad();
        }
    }

    private static void RunPausedPhase(PhaseList list, Action<Behaviour> call)
    {
        list.Apply();
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (!b.runsWhilePaused || b.destroyed || !b.started || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Starts the fixed-step clock again, as in a new runtime: the next physics step falls due once
    /// 0.02 s of game time have passed from now. A stage recorded in the window starts with it, so
    /// its physics steps fall in the same frames as when the stage is replayed in a runtime of its own.
    /// </summary>
    public void RestartFixedStepClock() => physicsAccumulator = 0;

    private void RunPosted()
    {
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void RunPhase(PhaseList list, Action<Behaviour> call)
    {
        list.Apply();
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b.destroyed || !b.started || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void RunStarts()
    {
        // Behaviours created by a Start get their own Start in the same frame.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(CompareOrder);
            foreach (var b in startBatch)
            {
                if (holding && !b.runsWhilePaused && !b.destroyed && !b.started)
                {
                    // It starts with the first frame after the pause.
                    heldStarts.Add(b);
                    continue;
                }
                b.startQueued = false;
                if (b.destroyed || b.started) continue;
                if (!b.isActiveAndEnabled) continue;
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        if (heldStarts.Count > 0)
        {
            startQueue.InsertRange(0, heldStarts);
            heldStarts.Clear();
        }
    }

    private readonly List<Behaviour> heldStarts = new();

    internal static int CompareOrder(Behaviour a, Behaviour b)
    {
        var c = a.executionOrder.CompareTo(b.executionOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }
}
