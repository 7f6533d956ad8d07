using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Trigger and collision reports. Pairs are keyed by the two colliders, not by Jitter2's shapes, so a shape
// rebuilt in place (a mesh collider refreshed after its mesh changed) keeps its contacts instead of entering again.
public sealed partial class PhysicsWorld
{
    private enum Report : byte { Enter, Stay, Leave }

    private sealed class Pair
    {
        public Collider a = null!, b = null!;   // a has the lower id
        public long lastSeen;
        public bool isNew;
        public readonly Collision forA = new(), forB = new();
    }

    private readonly Dictionary<long, Pair> triggerPairs = new();
    private readonly Dictionary<long, Pair> collisionPairs = new();
    private readonly Stack<Pair> pairPool = new();
    private readonly List<(Report kind, bool trigger, Pair pair)> reports = new();
    private readonly List<Pair> droppedInDispatch = new();
    private bool dispatching;
    private readonly List<long> keyScratch = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

    private static long Key(Collider x, Collider y) =>
        x.id < y.id ? ((long)x.id << 32) | (uint)y.id : ((long)y.id << 32) | (uint)x.id;

    private Pair Touch(Dictionary<long, Pair> pairs, Collider x, Collider y, out bool first)
    {
        long key = Key(x, y);
        if (pairs.TryGetValue(key, out var pair))
        {
            first = pair.lastSeen != stepIndex;
            pair.lastSeen = stepIndex;
            return pair;
        }
        pair = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        (pair.a, pair.b) = x.id < y.id ? (x, y) : (y, x);
        pair.lastSeen = stepIndex;
        pair.isNew = true;
        pairs.Add(key, pair);
        first = true;
        return pair;
    }

    // A pooled pair lets go of its colliders: it would otherwise keep a destroyed character's whole rig alive
    // until the pair is taken again, and after a big fight the pool holds many.
    private void Release(Pair p)
    {
        p.a = p.b = null!;
        p.forA.Collider = p.forB.Collider = null!;
        p.forA.points.Clear();
        p.forB.points.Clear();
        pairPool.Push(p);
    }

    /// <summary>Ends every overlap and contact of a collider without reports (disabled, deactivated, destroyed).</summary>
    private void DropPairs(Collider c)
    {
        DropPairs(triggerPairs, c);
        DropPairs(collisionPairs, c);
    }

    private void DropPairs(Dictionary<long, Pair> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        keyScratch.Clear();
        foreach (var kv in pairs)
            if (kv.Value.a == c || kv.Value.b == c) keyScratch.Add(kv.Key);
        foreach (var k in keyScratch)
        {
            pairs.Remove(k, out var p);
            // A handler switching a collider off mid-dispatch: its pairs may still have reports to send.
            if (dispatching) droppedInDispatch.Add(p!);
            else Release(p!);
        }
        keyScratch.Clear();
    }

    // ---- collisions ----

    private void DetectCollisions()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeById.TryGetValue(cd.Key.Key1, out var s1) || !shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Collider;
            var c2 = s2.Collider;
            if (!c1.registered || !c2.registered) continue;
            var pair = Touch(collisionPairs, c1, c2, out bool first);
            if (first)
            {
                pair.forA.points.Clear();
                pair.forB.points.Clear();
            }
            bool oneIsA = c1 == pair.a;
            var b1 = s1.RigidBody.Data.Position;
            var b2 = s2.RigidBody.Data.Position;
            for (int n = 0; n < 4; n++)
            {
                if ((cd.UsageMask & (ContactData.MaskContact0 << n)) == 0) continue;
                ref var ct = ref Contact(ref cd, n);
                var p1 = Conv.V(b1 + ct.RelativePosition1);
                var p2 = Conv.V(b2 + ct.RelativePosition2);
                // Jitter2's normal points away from side 1 (into side 2); each side gets the one pointing at itself.
                var normal = -Conv.V(ct.Normal);
                var point = (p1 + p2) * 0.5f;
                float separation = -MathF.Abs(Vector3.Dot(p2 - p1, normal));
                var toward1 = new ContactPoint(point, normal, separation);
                var toward2 = new ContactPoint(point, -normal, separation);
                (oneIsA ? pair.forA : pair.forB).points.Add(toward1);
                (oneIsA ? pair.forB : pair.forA).points.Add(toward2);
            }
        }
        DetectKinematicContacts();
        Collect(collisionPairs, trigger: false);
    }

    private static ref ContactData.Contact Contact(ref ContactData cd, int n)
    {
        switch (n)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    // ---- reports ----

    /// <summary>Turns this step's sightings into reports; pairs not seen leave.</summary>
    private void Collect(Dictionary<long, Pair> pairs, bool trigger)
    {
        if (pairs.Count == 0) return;
        keyScratch.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.lastSeen == stepIndex)
            {
                if (p.isNew)
                {
                    p.isNew = false;
                    reports.Add((Report.Enter, trigger, p));
                    if (StayOnEnterStep) reports.Add((Report.Stay, trigger, p));
                }
                else reports.Add((Report.Stay, trigger, p));
            }
            else
            {
                reports.Add((Report.Leave, trigger, p));
                keyScratch.Add(kv.Key);
            }
        }
        foreach (var k in keyScratch) pairs.Remove(k);
        keyScratch.Clear();
    }

    // Reports go out in the order of the colliders' ids, which a replay gives them alike: the order in which
    // Jitter2 finds pairs follows its tree and a hash table seeded anew in every process. Which of two
    // enemies stepping into reach at once comes first decides who is struck, so it must not vary.
    private static readonly Comparison<(Report kind, bool trigger, Pair pair)> ReportOrder = static (x, y) =>
    {
        if (x.trigger != y.trigger) return x.trigger ? -1 : 1;
        int c = x.pair.a.id.CompareTo(y.pair.a.id);
        if (c == 0) c = x.pair.b.id.CompareTo(y.pair.b.id);
        return c != 0 ? c : ((byte)x.kind).CompareTo((byte)y.kind);
    };

    private static readonly Comparison<ContactPoint> PointOrder = static (x, y) =>
    {
        int c = x.Point.X.CompareTo(y.Point.X);
        if (c == 0) c = x.Point.Y.CompareTo(y.Point.Y);
        if (c == 0) c = x.Point.Z.CompareTo(y.Point.Z);
        if (c == 0) c = x.Separation.CompareTo(y.Separation);
        if (c == 0) c = x.Normal.X.CompareTo(y.Normal.X);
        if (c == 0) c = x.Normal.Y.CompareTo(y.Normal.Y);
        if (c == 0) c = x.Normal.Z.CompareTo(y.Normal.Z);
        return c;
    };

    private void Dispatch()
    {
        if (reports.Count == 0) return;
        if (reports.Count > 1) reports.Sort(ReportOrder);
        dispatching = true;
        try
        {
            for (int i = 0; i < reports.Count; i++)
            {
                var (kind, trigger, p) = reports[i];
                if (!trigger)
                {
                    // Against a mesh, the points come from one shape per triangle, in Jitter2's pair order.
                    if (p.forA.points.Count > 1)
                    {
                        p.forA.points.Sort(PointOrder);
                        p.forB.points.Sort(PointOrder);
                    }
                    var va = p.a.Body?.Velocity ?? Vector3.Zero;
                    var vb = p.b.Body?.Velocity ?? Vector3.Zero;
                    p.forA.Collider = p.b;
                    p.forA.RelativeVelocity = vb - va;
                    p.forB.Collider = p.a;
                    p.forB.RelativeVelocity = va - vb;
                }
                // A side switched off by an earlier report gets nothing more; a report that was due still
                // reaches both sides, whatever the first side does in its handler.
                if (!p.a.registered || !p.b.registered) continue;
                Send(kind, trigger, p.a, p.b, p.forA, includeBody: !trigger);
                Send(kind, trigger, p.b, p.a, p.forB, includeBody: !trigger);
            }
        }
        finally
        {
            for (int i = 0; i < reports.Count; i++)
                if (reports[i].kind == Report.Leave) Release(reports[i].pair);
            reports.Clear();
            dispatching = false;
            foreach (var p in droppedInDispatch) Release(p);
            droppedInDispatch.Clear();
        }
    }

    private void Send(Report kind, bool trigger, Collider self, Collider other, Collision collision, bool includeBody)
    {
        SendTo(self.SceneObject, kind, trigger, other, collision);
        if (includeBody && self.body is { } b && b.SceneObject != self.SceneObject)
            SendTo(b.SceneObject, kind, trigger, other, collision);
    }

    private void SendTo(SceneObject target, Report kind, bool trigger, Collider other, Collision collision)
    {
        var comps = target.Components;
        var hook = trigger ? HookMask.Trigger : HookMask.Collision;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if ((comp.hooks & hook) == 0 || !comp.IsActiveAndEnabled) continue;
            if (!scene.CatchComponentErrors)
            {
                Call(comp, kind, trigger, other, collision);
                continue;
            }
            try { Call(comp, kind, trigger, other, collision); }
            catch (Exception e) { Log.Error($"{(trigger ? "OnTrigger" : "OnCollision")}{kind} of {comp}: {e.GetType().Name}: {e.Message}"); }
        }
    }

    private static void Call(Component comp, Report kind, bool trigger, Collider other, Collision collision)
    {
        if (trigger)
        {
            if (kind == Report.Enter) comp.OnTriggerEnter(other);
            else if (kind == Report.Stay) comp.OnTriggerStay(other);
            else comp.OnTriggerLeave(other);
        }
        else
        {
            if (kind == Report.Enter) comp.OnCollisionEnter(collision);
            else if (kind == Report.Stay) comp.OnCollisionStay(collision);
            else comp.OnCollisionLeave(collision);
        }
    }
}
