/*
 * Advances the scene by one frame: clocks, queued work and pending starts, then zero or more fixed
 * steps, then Update, waiting routines and LateUpdate, then the host's drawing, and last
 * end-of-frame routines and destruction. Time left over from fixed steps stays in
 * _fixedAccumulator for later frames.
 */
namespace Quorvix.Platform.SceneGraph;

public sealed partial class Scene
{
    private Action<Component>? _runFixedUpdate, _runUpdate, _runLateUpdate;

    /// <summary>Runs one frame of <paramref name="realSeconds"/>; <paramref name="draw"/> is where the host renders.</summary>
    public void Step(float realSeconds, Action? draw = null)
    {
        BeginFrame(realSeconds);
        RunFixedSteps();
        RunUpdates();
        draw?.Invoke();
        EndFrame();
    }

    private void BeginFrame(float realSeconds)
    {
        // The clocks move before queued work and starts run, so both see this frame's time.
        Time.FrameCount++;
        float unscaled = Time.Accounted(realSeconds);
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.UnscaledTime += unscaled;
        Time.Time += Time.DeltaTime;
        MainThread.RunPending(this);
        Lifecycle.RunPendingStarts();
    }

    private void RunFixedSteps()
    {
        float frameDelta = Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        _fixedAccumulator += frameDelta;
        int steps = 0;
        Time.InFixedStep = true;
        // Code inside a fixed step reads the step length as DeltaTime; the frame's own value is
        // put back after the loop.
        Time.DeltaTime = step;
        // The small tolerance keeps rounding from delaying a step, and a step of zero would never
        // end. From an empty accumulator, 0.05 with a step of 0.02 gives two steps and carries
        // 0.01.
        while (_fixedAccumulator >= step - 1e-7 && step > 0)
        {
            if (steps == Time.MaximumFixedStepsPerFrame)
            {
                _fixedAccumulator = 0; // a stall is not caught up: the world slows down instead
                break;
            }
            _fixedAccumulator -= step;
            Time.FixedTime += step;
            Lifecycle.Phase(PhaseOverrides.FixedUpdate).ForEach(_runFixedUpdate ??= c => Invoke(c, static x => x.RunFixedUpdate()));
            foreach (ISceneSystem s in _systems) s.FixedStep(step);
            Lifecycle.RunPendingStarts();
            steps++;
        }
        Time.InFixedStep = false;
        Time.DeltaTime = frameDelta;
    }

    private void RunUpdates()
    {
        foreach (ISceneSystem s in _systems) s.BeforeUpdate();
        // Components enabled by BeforeUpdate get their Start before their first Update.
        Lifecycle.RunPendingStarts();
        Lifecycle.Phase(PhaseOverrides.Update).ForEach(_runUpdate ??= c => Invoke(c, static x => x.RunUpdate()));
        Routines.ResumeFrameWaiters();
        Lifecycle.Phase(PhaseOverrides.LateUpdate).ForEach(_runLateUpdate ??= c => Invoke(c, static x => x.RunLateUpdate()));
        foreach (ISceneSystem s in _systems) s.LateFrame();
    }

    private void EndFrame()
    {
        Routines.ResumeEndOfFrameWaiters();
        RunDestruction();
    }
}
