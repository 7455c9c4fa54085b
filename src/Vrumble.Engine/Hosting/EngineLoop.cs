namespace Vrumble.Engine;

/// <summary>
/// One frame, in order: poll input → actions and the focus stack's navigator → advance the clock → fixed steps (FixedUpdate, trigger events) → Start for new
/// components → Update → routines → LateUpdate → main-thread queue (finished web
/// requests land first, in the order they were sent) → end-of-frame destroys → pending scene load.
/// Drawing follows, done by the host.
/// </summary>
public static class EngineLoop
{
    /// <summary>Most fixed steps one frame may run; the rest of a long hitch is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Runs one frame of logic. <paramref name="poll"/> fills this frame's input.</summary>
    public static void Frame(double realDelta, Action<Input.Frame>? poll) => Frame(realDelta, poll, null);

    /// <summary>
    /// Runs one frame of logic; <paramref name="afterInput"/> runs once the actions are known, before the clock moves (the host's own keys).
    /// <paramref name="inputHeld"/>: nothing under the top hears this frame's presses (a played-back frame recorded under an overlay).
    /// </summary>
    public static void Frame(double realDelta, Action<Input.Frame>? poll, Action? afterInput, bool inputHeld = false)
    {
        Input.BeginFrame();
        poll?.Invoke(Input.frame);
        Input.EndPoll();
        InputActions.Update();
        FocusStack.BeginFrame();
        afterInput?.Invoke();
        if (inputHeld)
        {
            // A played-back frame under an overlay that was on screen when it was recorded: nothing under it heard a press.
            Input.TakeAllKeyDowns();
            InputActions.ConsumeAll();
        }

        Time.Advance(realDelta);

        int steps = 0;
        float step = Time.fixedDeltaTime;
        while (Time.fixedAccumulator >= step && step > 0f)
        {
            Time.fixedAccumulator -= step;
            if (++steps > MaxFixedStepsPerFrame) { Time.fixedAccumulator = 0; break; }
            Time.inFixedStep = true;
            try
            {
                World.RunFixedUpdates();
                Physics2D.Step();
                World.AfterFixedStep();
            }
            finally { Time.inFixedStep = false; }
        }

        World.RunStarts();
        World.RunUpdates();
        World.RunRoutines();
        World.RunLateUpdates();
        WebRequest.LandFinished();
        MainThreadDispatcher.RunPending();
        World.RunEndOfFrameDestroys();
        Audio.backend.Tick();
        PlayerPrefs.Tick(Time.realtimeSinceStartupAsDouble);
        SceneManager.ProcessPendingLoad();
    }

    /// <summary>Builds the draw list of the current state (world, canvases, immediate GUI).</summary>
    public static void BuildDrawList(DrawList list) => RenderPass.BuildFrame(list);

    /// <summary>Resets every engine static (clock, input, objects, scenes, resources) and the registered game statics.</summary>
    public static void ResetAll()
    {
        World.Reset();
        SceneManager.Reset();
        Physics2D.Reset();
        RenderPass.Reset();
        Resources.Reset();
        Time.Reset();
        Clock.Reset();
        Input.Reset();
        InputActions.Reset();
        InputBindings.Reset();
        FocusStack.Reset();
        Rng.Reset();
        Camera.Reset();
        AudioListener.Reset();
        StaticRegistry.ResetAll();
    }
}
