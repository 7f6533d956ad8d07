using System.Diagnostics;
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Terrain;
using Digsite.Game.Workers;

namespace Digsite.Game.Level.Stress;

/// <summary>
/// Keeps the stress crowd going: every <see cref="FallInterval"/> seconds the oldest living fighter dies
/// (a ragdoll, gone after its corpse time) and a new one of the same kind walks in from the side. Also
/// records how long each dig of the field takes, for the run's report.
/// </summary>
public sealed class StressDirector : Component
{
    public const float FallInterval = 3f;
    public const int Kinds = 3;

    public GameTemplates? templates;
    public DestructibleTerrain? terrain;

    /// <summary>The ground rectangle the crowd walks in: x from, x to, z from, z to.</summary>
    public Vector4 area = StressScene.CrowdArea;

    private readonly List<Health> fighters = new();
    private float untilFall = FallInterval;
    private int lastClipCount;

    /// <summary>Microseconds per dig of the field, in order; fixed room so a long run allocates nothing.</summary>
    public readonly float[] DigMicroseconds = new float[1 << 18];
    public int DigCount { get; private set; }

    /// <summary>How many of the digs came in the first minute of game time, while the runtime was still warming up.</summary>
    public int DigsInFirstMinute { get; private set; }
    public int Falls { get; private set; }

    /// <summary>Places one crowd member: kind 0 a worker, 1 a warrior, 2 an enemy, with its own behaviour off.</summary>
    public SceneObject Spawn(int kind, Vector3 at)
    {
        var t = templates ?? throw new InvalidOperationException("StressDirector needs the scene's templates.");
        var template = kind switch { 0 => t.Worker, 1 => t.Warrior, _ => t.Enemy };
        var o = Scene.Instantiate(template, at, MathUtil.FromEuler(0f, Random.Range(0f, 360f), 0f));
        // Their game behaviour wants mines, waves and a player to fight; here they only walk.
        Off(o.GetComponent<MinionController>());
        Off(o.GetComponent<WarriorController>());
        Off(o.GetComponent<Enemy>());
        o.AddComponent(new StressWalker { area = area });
        var health = o.GetComponent<Health>();
        if (health is not null) fighters.Add(health);
        return o;
    }

    private static void Off(Component? c)
    {
        if (c is not null) c.Enabled = false;
    }

    // The field's own start clearing is not a dig of the walk.
    protected override void OnStart() => lastClipCount = terrain?.ClipCount ?? 0;

    protected override void OnPhysicsStep()
    {
        if (terrain is not null && terrain.ClipCount != lastClipCount)
        {
            lastClipCount = terrain.ClipCount;
            if (DigCount < DigMicroseconds.Length)
                DigMicroseconds[DigCount++] = (float)(terrain.LastClipTicks * 1_000_000.0 / Stopwatch.Frequency);
            if (Time.Now < 60.0) DigsInFirstMinute = DigCount;
        }
        untilFall -= Time.DeltaTime;
        if (untilFall > 0f) return;
        untilFall += FallInterval;
        for (int i = 0; i < fighters.Count; i++)
        {
            var h = fighters[i];
            if (h.IsDestroyed || h.isDead) continue;
            fighters.RemoveAt(i);
            int kind = h.isEnemy ? 2 : 1;
            h.TakeDamage(h.maxHealth * 2f);
            Falls++;
            var a = area;
            Spawn(kind, new Vector3(Falls % 2 == 0 ? a.X : a.Y, 0f, Random.Range(a.Z, a.W)));
            return;
        }
    }
}

/// <summary>Walks its character from one random point of the crowd area to the next.</summary>
public sealed class StressWalker : Component
{
    public Vector4 area = StressScene.CrowdArea;

    private NavAgent? agent;
    private Animator? animator;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        Next();
    }

    protected override void OnPhysicsStep()
    {
        if (agent is null || !agent.Enabled) return;
        if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + 0.2f) Next();
        animator?.SetFloat(Core.AnimParams.Speed, agent.Velocity.LengthSquared() > 0.01f ? 4f : 0f);
    }

    private void Next()
    {
        var a = area;
        agent?.SetDestination(new Vector3(Random.Range(a.X, a.Y), 0f, Random.Range(a.Z, a.W)));
    }
}
