using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Combat;

/// <summary>
/// One of the player's warriors. A spawned warrior walks to its waiting point and stands there facing
/// forward; an enemy paired with it (<see cref="AttendEnemy"/>) is chased and struck at random intervals
/// within reach, the hit itself dealt by the attack animation calling <see cref="DamagePlayer"/>. When its
/// enemy dies it takes the first live enemy a second later; when no enemy is left it walks back to its
/// waiting point and waits for the next wave. Hit points and death belong to its <see cref="Health"/>.
/// </summary>
public sealed class WarriorController : Component
{
    /// <summary>Damage of one strike: four fell a character of full health 1.</summary>
    public const float HitDamage = 0.25f;

    /// <summary>Seconds in reach between two strikes, drawn anew every step.</summary>
    public const float MinAttackGap = 0.35f, MaxAttackGap = 0.8f;

    /// <summary>Delay before a warrior whose enemy died looks for the next one.</summary>
    public const float RetargetDelay = 1f;

    /// <summary>Animator "speed" of a walk, and of a chase step before the walk sets it.</summary>
    private const float WalkAnimSpeed = 4f, ChaseAnimSpeed = 3f;

    public NavAgent? navMeshAgent;
    public Animator? animator;

    /// <summary><see cref="Destination.Wait"/> on the way to the waiting point, <see cref="Destination.StopAction"/> once there, <see cref="Destination.Attacking"/> with a target.</summary>
    public Destination myDestination;

    /// <summary>The enemy being fought.</summary>
    public Transform? myTarget;

    /// <summary>The warrior's number, handed out by the spawner; selects its waiting point.</summary>
    public int index;

    /// <summary>Set by the spawner; only a spawned warrior walks to a waiting point.</summary>
    public bool isSpawned;

    /// <summary>Seconds gathered toward the next strike while in reach.</summary>
    public float timer;

    private RigidBody? body;
    private Transform? healthOf;
    private Health? targetHealth;
    private float walkSpeed;

    public WarriorController()
    {
        myDestination = Destination.Miner;
        myTarget = null;
        index = 0;
        isSpawned = false;
        timer = 0f;
    }

    private RigidBody? Body => body ??= GetComponent<RigidBody>();

    protected override void OnStart()
    {
        SetUp.Require(navMeshAgent, this, "a navigation agent");
        SetUp.Require(animator, this, "an animator");
        // The walk home after a wave uses the speed the warrior was built with; chasing and standing change it.
        walkSpeed = navMeshAgent!.Speed;
        if (isSpawned) Movement(Destination.Wait, WaitingPoint());
    }

    /// <summary>Pairs this warrior with <paramref name="target"/>, the enemy that picked it.</summary>
    public void AttendEnemy(Enemy target) => myTarget = target.Transform;

    /// <summary>The strike of the attack animation: the target takes <see cref="HitDamage"/>, also when already dead.</summary>
    public void DamagePlayer()
    {
        if (!myTarget.Exists()) return;
        TargetHealth()?.TakeDamage(HitDamage);
    }

    /// <summary>Called by name a second after the target died: the first live enemy, if any, becomes the target.</summary>
    public void FindNewTarget()
    {
        var enemies = GameManager.Instance!.enemies;
        if (enemies.Count == 0) return;
        myTarget = enemies[0].Transform;
        navMeshAgent!.Enabled = true;
        animator!.SetFloat(AnimParams.Speed, ChaseAnimSpeed);
        if (Body is { } b) b.IsKinematic = false;
    }

    /// <summary>Nothing in the game calls this: it makes the player the warrior's target, which the next step treats as an enemy to fight.</summary>
    public void Follow(Player player)
    {
        myTarget = player.Transform;
        myDestination = Destination.Following;
    }

    /// <summary>Nothing in the game calls this.</summary>
    public void Attack() => myDestination = Destination.Attacking;

    protected override void OnPhysicsStep()
    {
        if (myTarget.Exists()) myDestination = Destination.Attacking;
        if (myDestination == Destination.Attacking)
        {
            AttackStep();
            return;
        }
        if (myDestination == Destination.Following)
        {
            // Only reached without a target, since a target switches to attacking above.
            if (!navMeshAgent!.Enabled) navMeshAgent.Enabled = true;
            if (myTarget.Exists()) navMeshAgent.Destination = myTarget!.Position;
            return;
        }
        if (CheckPathFinish())
        {
            var arrived = myDestination;
            myDestination = Destination.StopAction;
            if (arrived == Destination.Wait) PathCompletedWait();
        }
    }

    private void AttackStep()
    {
        if (GameManager.Instance!.enemies.Count == 0)
        {
            ReturnToWait();
            return;
        }
        var health = TargetHealth();
        // An enemy whose object is gone counts as dead: look for the next one.
        if (!myTarget.Exists() || health is null || health.isDead)
        {
            if (Body is { } b) b.IsKinematic = true;
            animator!.SetFloat(AnimParams.Speed, 0f);
            Invoke(Methods.FindNewTarget, RetargetDelay);
            return;
        }
        if (Fighters.InReach(Transform, myTarget!))
        {
            animator!.SetFloat(AnimParams.Speed, 0f);
            navMeshAgent!.Speed = 0f;
            Fighters.Face(Transform, myTarget!);
            timer += Time.DeltaTime;
            float threshold = Random.Range(MinAttackGap, MaxAttackGap);
            if (timer >= threshold)
            {
                AttackTarget();
                timer = 0f;
            }
            return;
        }
        animator!.SetFloat(AnimParams.Speed, ChaseAnimSpeed);
        navMeshAgent!.Speed = Fighters.ChaseSpeed;
        Movement(Destination.Attacking, myTarget!.Position);
    }

    /// <summary>
    /// The wave is over: drop the target, put the sword down and walk back to the waiting point, still
    /// enabled, so the next wave's pairing or a retarget makes the warrior fight again. A warrior that was
    /// never given a waiting point stops where it stands.
    /// </summary>
    private void ReturnToWait()
    {
        myTarget = null;
        timer = 0f;
        if (Body is { } b) b.IsKinematic = true;
        animator!.SetLayerWeight(AnimParams.ActionLayer, 0f);
        animator.SetFloat(AnimParams.Speed, 0f);
        navMeshAgent!.Enabled = true;
        if (isSpawned)
        {
            navMeshAgent.Speed = walkSpeed;
            Movement(Destination.Wait, WaitingPoint());
            return;
        }
        navMeshAgent.Speed = 0f;
        myDestination = Destination.StopAction;
    }

    private void Movement(Destination des, Vector3 pos)
    {
        myDestination = des;
        navMeshAgent!.Destination = pos;
        animator!.SetFloat(AnimParams.Speed, WalkAnimSpeed);
    }

    private bool CheckPathFinish() =>
        navMeshAgent!.RemainingDistance < navMeshAgent.StoppingDistance && !navMeshAgent.PathPending && myDestination != Destination.StopAction;

    private void PathCompletedWait()
    {
        navMeshAgent!.Speed = 0f;
        animator!.SetFloat(AnimParams.Speed, 0f);
        Transform.LocalRotateTo(Vector3.Zero, 0.5f);
    }

    private void AttackTarget()
    {
        animator!.SetLayerWeight(AnimParams.ActionLayer, 1f);
        animator.SetTrigger(AnimParams.Attack);
    }

    /// <summary>
    /// Warrior numbers only count up, also past the last waiting point: later warriors share the points
    /// from the first one on instead of indexing past the array.
    /// </summary>
    private Vector3 WaitingPoint()
    {
        var points = GameManager.Instance!.warriorWaitingPoints;
        if (points.Length == 0)
            throw new InvalidOperationException($"WarriorController on '{Name}' needs warrior waiting points on the game manager, but there are none.");
        return points[(int)((uint)index % (uint)points.Length)].Transform.Position;
    }

    private Health? TargetHealth() => Fighters.HealthOf(myTarget, ref healthOf, ref targetHealth);
}
