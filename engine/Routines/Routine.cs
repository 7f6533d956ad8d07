namespace Digsite.Engine;

/// <summary>
/// A running routine. The handle is never reused, so stopping through an old handle is always safe.
/// </summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly IEnumerator<Wait> Body;
    internal long resumeFrame;
    internal double resumeAt;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Resumes routines at the points of the loop they wait for.</summary>
internal sealed class RoutineRunner
{
    private readonly Scene scene;
    private List<Routine> stepWaiters = new(), stepRunning = new();
    private List<Routine> frameWaiters = new(), frameRunning = new();

    public RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => stepWaiters.Count + frameWaiters.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            r.IsRunning = false;
            return r;
        }
        owner.hasRoutines = true;
        Advance(r);
        return r;
    }

    /// <summary>
    /// Ends every routine of <paramref name="owner"/>, including those already taken up by the pass that
    /// is running now, so a routine of an object switched off mid-pass does not run once more.
    /// </summary>
    public void StopAll(Component owner)
    {
        if (!owner.hasRoutines) return;
        StopIn(stepWaiters, owner);
        StopIn(stepRunning, owner);
        StopIn(frameWaiters, owner);
        StopIn(frameRunning, owner);
    }

    private static void StopIn(List<Routine> list, Component owner)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owner == owner) list[i].IsRunning = false;
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            if (!scene.CatchComponentErrors) throw;
            Log.Error($"Routine of {r.Owner}: {e.GetType().Name}: {e.Message}");
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        var w = r.Body.Current;
        var time = scene.Time;
        switch (w.Kind)
        {
            case WaitKind.NextPhysicsStep:
                stepWaiters.Add(r);
                break;
            default:
                // From physics-step work, "next frame" is this frame's frame work.
                r.resumeFrame = time.InPhysicsStep ? time.FrameCount : time.FrameCount + 1;
                r.resumeAt = w.Kind == WaitKind.Seconds ? time.Now + w.Duration : 0;
                frameWaiters.Add(r);
                break;
        }
    }

    public void ResumeStep()
    {
        (stepWaiters, stepRunning) = (stepRunning, stepWaiters);
        int i = 0;
        try
        {
            for (; i < stepRunning.Count; i++)
            {
                var r = stepRunning[i];
                if (r.IsRunning && !r.Owner.IsDestroyed) Advance(r);
            }
        }
        finally { Settle(stepRunning, stepWaiters, i); }
    }

    public void ResumeFrame()
    {
        (frameWaiters, frameRunning) = (frameRunning, frameWaiters);
        var time = scene.Time;
        int i = 0;
        try
        {
            for (; i < frameRunning.Count; i++)
            {
                var r = frameRunning[i];
                if (!r.IsRunning || r.Owner.IsDestroyed) continue;
                bool due = time.FrameCount >= r.resumeFrame && time.FrameReached(r.resumeAt);
                if (due) Advance(r);
                else frameWaiters.Add(r);
            }
        }
        finally { Settle(frameRunning, frameWaiters, i); }
    }

    /// <summary>
    /// Ends a pass. When a routine threw (and errors are not caught) the pass stopped at <paramref name="stoppedAt"/>:
    /// the routines it did not reach go back to waiting, so the next pass neither loses nor repeats any.
    /// </summary>
    private static void Settle(List<Routine> running, List<Routine> waiters, int stoppedAt)
    {
        for (int k = stoppedAt + 1; k < running.Count; k++) waiters.Add(running[k]);
        running.Clear();
    }
}
