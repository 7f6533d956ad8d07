using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Digsite.Engine;

/// <summary>
/// The scene's physics on Jitter2. Each physics step, after the components' step hooks: new and changed
/// colliders and bodies enter the simulation, kinematic bodies are driven to their transforms, joints are
/// switched on or off, the simulation steps, dynamic bodies write their transforms, and then trigger and
/// collision reports go out (enter, stay, leave; both sides). Trigger overlaps come from queries of Jitter2's
/// bounding-volume tree for the colliders that ride on bodies, so thousands of static trigger boxes cost
/// nothing while nothing moves among them. Pairs of two static colliders never report.
/// Layers: 32, all colliding with all until <see cref="SetLayerCollision"/> says otherwise.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    public const int AllLayers = -1;

    private readonly Scene scene;
    private readonly JWorld world;
    private readonly uint[] layerMasks = new uint[32];
    private int nextId;
    private long stepIndex;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new JWorld();
        // Contacts are otherwise solved in the order of a hash table seeded anew in every process, so the
        // same game drifts apart between two runs once bodies pile up; replays need the same order every time.
        world.SolveMode = SolveMode.Deterministic;
        world.Gravity = new JVector(0, -9.81f, 0);
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = TreeFilter;
        Array.Fill(layerMasks, uint.MaxValue);
        rayPre = RayFilter;
    }

    /// <summary>The Jitter2 world underneath, for benchmarks and diagnostics.</summary>
    internal JWorld Jitter => world;

    public Vector3 Gravity
    {
        get => Conv.V(world.Gravity);
        set => world.Gravity = Conv.J(value);
    }

    /// <summary>
    /// Steps Jitter2 on its own thread pool. Off by default: below a few hundred awake bodies one thread
    /// is faster, and contact reports never depend on it.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Jitter2's (solver, relaxation) iterations per step.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>
    /// Whether a pair that starts to overlap also gets a stay report in its first step (after the enter).
    /// On by default: stay then means "inside during this step", so a station with interval 0 acts at once.
    /// </summary>
    public bool StayOnEnterStep { get; set; } = true;

    /// <summary>A kinematic body whose transform jumps further than this in one step is moved there at once, not swept.</summary>
    public float TeleportDistance { get; set; } = 2f;

    // ---- layers ----

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide and report triggers to each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers lie in 0..31.");
    }

    // ---- the step ----

    void ISceneSystem.PhysicsStep(float stepTime) => Step(stepTime);

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        Flush();
        // An empty world still costs Jitter2 a fixed floor per step; scenes without physics skip it.
        if (bodies.Count == 0 && ColliderCount == 0 && triggerPairs.Count == 0 && collisionPairs.Count == 0) return;
        SyncStatics();
        SyncBodies(dt);
        SyncColliderOffsets();
        UpdateJoints();
        TrimPairTable();
        ReserveSolveOrder();
        world.Step(dt, MultiThreaded);
        WriteBack();
        stepIndex++;
        DetectTriggers();
        DetectCollisions();
        Dispatch();
    }

    /// <summary>Counts for the stats overlay and tests.</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount { get; private set; }
    public int TriggerPairCount => triggerPairs.Count;
    public int CollisionPairCount => collisionPairs.Count;

    /// <summary>
    /// Rejects, once when a shape enters Jitter2's tree, the pairs that can never push whatever happens
    /// later: shapes of one body or of one ragdoll, triggers, two static shapes. Without it they sit among
    /// the potential pairs and go through the narrow phase's filter every step (a fallen rig's sixteen bones
    /// alone make over a hundred). What can change without the shape being built again (layers, switching
    /// off) stays with <see cref="PairFilter"/>. Pairs without a dynamic body are left out too (Jitter2 makes
    /// nothing of them: every living character against the ground and the fences); a body let go is paired
    /// again before the next step (<see cref="PairAgain"/>).
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return JWorld.DefaultDynamicTreeFilter(a, b);
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        // Most pairs offered have no dynamic side (a walker beside a rock's triangles): that is asked first.
        if (ja.MotionType != MotionType.Dynamic && jb.MotionType != MotionType.Dynamic) return false;
        if (ja == jb || sa.Collider.IsTrigger || sb.Collider.IsTrigger) return false;
        var ga = ja.Tag is RigidBody ra ? ra.group ?? ra : null;
        var gb = jb.Tag is RigidBody rb ? rb.group ?? rb : null;
        if (ga is null && gb is null) return false;   // two static shapes
        return ga != gb;
    }

    /// <summary>Rejects, before Jitter2's narrow phase, every pair that must not push: triggers, one ragdoll's own bones, masked layers.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
            var ca = sa.Collider;
            var cb = sb.Collider;
            if (!ca.registered || !cb.registered || ca.IsTrigger || cb.IsTrigger) return false;
            var ba = ca.body;
            var bb = cb.body;
            if (ba is not null && bb is not null && ba.group == bb.group) return false;
            return owner.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }
}

/// <summary>A Jitter2 shape that knows its collider; offsets place it in its owner body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Collider = collider;

    public Collider Collider { get; }

    // The last query around this shape that found nothing, and the static world it was asked of: a still
    // body among unchanged statics (a warrior at its post) finds nothing again without asking.
    public JBoundingBox EmptyGridBox, EmptyMeshBox;
    public int EmptyGridAt = -1, EmptyMeshAt = -1;

    // The static mesh this shape (a trigger) last met, by collider id (a reference would keep a broken rock
    // alive), and the triangle it met it by: tried first next time.
    public int MeshHintId, MeshHintTriangle;

    public static bool Same(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X == b.Min.X && a.Min.Y == b.Min.Y && a.Min.Z == b.Min.Z && a.Max.X == b.Max.X && a.Max.Y == b.Max.Y && a.Max.Z == b.Max.Z;

    private JVector entrySweep;
    private JBoundingBox trueBox;
    private bool entering;

    /// <summary>Until <see cref="Entered"/>: the box the shape enters Jitter2's tree with is stretched along <paramref name="sweep"/> and by the tree's margin.</summary>
    internal void Enter(JVector sweep)
    {
        entrySweep = sweep;
        entering = true;
    }

    /// <summary>The shape is in the tree: the narrow phase tests its true box from now on.</summary>
    internal void Entered()
    {
        entering = false;
        WorldBoundingBox = trueBox;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (!entering) return;
        trueBox = box;
        var d = entrySweep;
        var eps = new JVector(DynamicTree.ExpandEps);
        box.Min = JVector.Min(box.Min, box.Min + d) - eps;
        box.Max = JVector.Max(box.Max, box.Max + d) + eps;
    }
}

/// <summary>Conversions between System.Numerics and Jitter2 types.</summary>
internal static class Conv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));
}
