/*
 * Keeps named calls until their due time and makes them in order of that time. Schedule resolves
 * the name to a method and appends an entry; Run moves the entries whose time has come from the
 * waiting list to a second list, sorts that and calls them one by one. The second list is filled
 * only while Run works, so a called method may schedule or cancel freely: new calls join the
 * waiting list and are first looked at by a later Run.
 */
namespace Digsite.Engine;

/// <summary>Calls of a component's own parameterless method by name after a delay.</summary>
internal sealed class DelayedCalls
{
    private readonly Scene scene;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    /// <summary>
    /// Grows by one per scheduled call and is never negative, which leaves -1 free to mark a
    /// cancelled entry.
    /// </summary>
    private long sequence;

    private readonly record struct Entry(Component Target, string Name, NamedMethod Method, double Due, long Sequence);

    public DelayedCalls(Scene scene) => this.scene = scene;

    public void Schedule(Component target, string methodName, float delay)
    {
        var method = NamedMethods.Parameterless(target.GetType(), methodName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method named '{methodName}' to call later.", nameof(methodName));
        // Checked here, so the message is built only for a bad delay.
        if (!float.IsFinite(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, $"{methodName} of {target}: the delay must be a finite number of seconds.");
        double dueAt = scene.Time.DueIn(delay, methodName);
        // Comes after the checks, so a wrong name or delay throws even for a destroyed target.
        if (target.IsDestroyed) return;
        entries.Add(new Entry(target, methodName, method, dueAt, sequence++));
    }

    public void Cancel(Component target, string methodName)
    {
        // Calls already taken up by the running pass are struck out there.
        for (int i = 0; i < due.Count; i++)
            if (due[i].Target == target && due[i].Name == methodName) due[i] = due[i] with { Sequence = -1 };
        // Closes the gaps in place and keeps the order: cancelling A in A, B, A moves B to index 0
        // and cuts the two entries from index 1.
        int write = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Target == target && e.Name == methodName) continue;
            entries[write++] = e;
        }
        entries.RemoveRange(write, entries.Count - write);
    }

    public void CancelAll(Component target)
    {
        for (int i = 0; i < due.Count; i++)
            if (due[i].Target == target) due[i] = due[i] with { Sequence = -1 };
        if (entries.Count == 0) return;
        int write = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Target == target) continue;
            entries[write++] = e;
        }
        entries.RemoveRange(write, entries.Count - write);
    }

    /// <summary>
    /// Looks at waiting entries only; a call already taken up by the running pass no longer counts.
    /// </summary>
    public bool IsPending(Component target, string methodName)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Target == target && entries[i].Name == methodName) return true;
        return false;
    }

    public int Count => entries.Count;

    public void Run()
    {
        if (entries.Count == 0) return;
        var time = scene.Time;
        int write = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (time.FrameReached(e.Due)) due.Add(e);
            else entries[write++] = e;
        }
        entries.RemoveRange(write, entries.Count - write);
        if (due.Count == 0) return;
        // List.Sort is not stable, so the sequence decides ties: (due 2.0, no. 5), (1.5, no. 7),
        // (2.0, no. 3) run as 7, 3, 5.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        // Declared outside the try so the finally block knows where the pass stopped. If index 1
        // of 4 throws, 2 and 3 go back to waiting and 1 is dropped; after a full pass nothing is
        // left to put back.
        int at = 0;
        try
        {
            for (; at < due.Count; at++)
            {
                // Read afresh each turn, because an earlier call in this pass may have cancelled
                // this one or destroyed its target.
                var e = due[at];
                if (e.Sequence < 0 || e.Target.IsDestroyed) continue;
                Call(e);
            }
        }
        finally
        {
            // When a call threw (errors not caught), the calls after it wait for the next frame instead of being lost.
            for (int k = at + 1; k < due.Count; k++)
                if (due[k].Sequence >= 0) entries.Add(due[k]);
            due.Clear();
        }
    }

    private void Call(in Entry e)
    {
        if (!scene.CatchComponentErrors) { e.Method.Call(e.Target); return; }
        try
        {
            e.Method.Call(e.Target);
        }
        catch (Exception ex)
        {
            Log.Error($"{e.Name} of {e.Target}: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
