namespace Digsite.Engine;

// A death lets a whole rig go at once: each bone woken works out where it was at the last step, and alone
// each would multiply its way down from the top of the scene again (a side of twenty rigs: over two
// thousand matrix products for three hundred bones). Woken together, the bones share their ancestors'.
public sealed partial class PhysicsWorld
{
    private readonly StepPoseChain wakeChain = new();
    private int wakingTogether;

    /// <summary>
    /// Until the scope ends, bodies woken (switched to dynamic) share the work of finding their poses of the
    /// last step; fastest in hierarchy order. Nothing may move a transform inside the scope.
    /// </summary>
    public WakeScope WakeTogether()
    {
        if (wakingTogether++ == 0) wakeChain.Clear();
        return new WakeScope(this);
    }

    private void EndWakeTogether()
    {
        if (--wakingTogether == 0) wakeChain.Clear();
    }

    /// <summary>Ends a <see cref="WakeTogether"/> scope.</summary>
    public readonly struct WakeScope : IDisposable
    {
        private readonly PhysicsWorld owner;
        internal WakeScope(PhysicsWorld owner) => this.owner = owner;
        public void Dispose() => owner?.EndWakeTogether();
    }
}
