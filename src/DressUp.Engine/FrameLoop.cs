namespace DressUp.Engine;

/// <summary>
/// The frame loop: the one place that says in which order a frame's work happens (<see cref="Engine.Step"/>).
/// </summary>
/// <remarks>
/// Order of <see cref="Step"/>: clocks advance; the backend feeds input; input edges are computed; main-thread
/// actions posted before the frame run; pending scene loads progress; <see cref="IEarlyUpdate"/> (UI events); Start
/// for behaviours enabled since the last frame; Update; routines; LateUpdate; the immediate-mode pass (OnGUI); the
/// backend draws; audio syncs; end-of-frame routines; deferred destroys; the enabled list closes its gaps.
/// </remarks>
internal sealed class FrameLoop
{
    private readonly Engine _engine;

    internal FrameLoop(Engine engine)
    {
        _engine = engine;
    }

    internal void Step(float unscaledDeltaTime)
    {
        var engine = _engine;
        var lifecycle = engine.Lifecycle;

        engine.Time.Advance(unscaledDeltaTime);
        engine.Backend?.BeginFrame(engine);
        engine.Input.BeginFrame();
        engine.MainThread.Drain();
        engine.Scenes.ProcessPending();

        lifecycle.RunEarlyUpdates();
        lifecycle.RunStarts();

        lifecycle.RunPhase(ObjectLifecycle.Phase.Update);
        engine.Coroutines.Tick();
        lifecycle.RunPhase(ObjectLifecycle.Phase.LateUpdate);
        engine.GuiBuffer.BeginFrame();
        lifecycle.RunPhase(ObjectLifecycle.Phase.OnGui);

        if (engine.Backend is { } backend)
        {
            try
            {
                backend.Render(engine);
            }
            catch (Exception e)
            {
                engine.ReportException(e, "drawing the frame");
            }
        }

        if (engine.AudioBackend is { } audio)
        {
            try
            {
                audio.Sync(engine);
            }
            catch (Exception e)
            {
                engine.ReportException(e, "audio");
            }
        }

        engine.Coroutines.TickEndOfFrame();
        engine.Destroys.ProcessAll();
        lifecycle.CompactIfNeeded();
    }
}
