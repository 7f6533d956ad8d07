using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Combat;

/// <summary>
/// An enemy of a wave. At <see cref="Init"/> it joins the game's live enemies and pairs with the player's
/// warrior of its own number, or goes for the player. Every frame it chases its target, and within reach
/// stops, faces it and starts an attack every half second; the hit is dealt when the attack animation
/// calls <see cref="DamagePlayer"/>. When the target dies it stands still and picks a new one a second
/// later. Hit points and death belong to its <see cref="Health"/>.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Damage of one hit: seven fell a character of full health 1.</summary>
    public const float HitDamage = 0.15f;

    /// <summary>Seconds in reach between two attacks.</summary>
    public const float AttackInterval = 0.5f;

    /// <summary>Delay before an enemy whose target died picks the next one.</summary>
    public const float RetargetDelay = 1f;

    private const float ChaseAnimSpeed = 3f;

    public NavAgent? agent;
    public Animator? animator;

    /// <summary>The warrior or the player being chased and attacked.</summary>
    public Transform? target;

    /// <summary>The player: its warriors are the candidates for a new target, and it is the fallback.</summary>
    public Player? playerScript;

    /// <summary>Seconds gathered toward the next attack while in reach; kept while chasing.</summary>
    public float timer;

    /// <summary>The enemy's number in its wave.</summary>
    public int order;

    private RigidBody? body;
    private Health? ownHealth;
    private Transform? healthOf;
    private Health? targetHealth;

    public Enemy()
    {
        target = null;
        timer = 0f;
        order = 99;
    }

    private RigidBody? Body => body ??= GetComponent<RigidBody>();
    private Health? OwnHealth => ownHealth ??= GetComponent<Health>();

    protected override void OnStart()
    {
        SetUp.Require(agent, this, "a navigation agent");
        SetUp.Require(animator, this, "an animator");
    }

    /// <summary>
    /// Joins the live enemies and picks the first target: warrior <paramref name="x"/> of
    /// <paramref name="pl"/>, which is paired back with this enemy, or the player when there are not that
    /// many warriors. A warrior entry that no longer exists leaves the enemy without a target.
    /// </summary>
    public void Init(int x, Player pl)
    {
        GameManager.Instance!.enemies.Add(this);
        playerScript = pl;
        order = x;
        if (x >= pl.myWarriors.Count)
        {
            target = pl.Transform;
            return;
        }
        var warrior = pl.myWarriors[x];
        if (!warrior.Exists()) return;
        target = warrior.Transform;
        warrior.AttendEnemy(this);
    }

    /// <summary>Sends the enemy toward <paramref name="position"/>; the next frame's chase heads for the target instead.</summary>
    public void MoveTo(Vector3 position) => agent!.Destination = position;

    /// <summary>The hit of the attack animation: the target takes <see cref="HitDamage"/>, also when already dead.</summary>
    public void DamagePlayer()
    {
        if (!target.Exists()) return;
        TargetHealth()?.TakeDamage(HitDamage);
    }

    /// <summary>
    /// Called by name a second after the target died: the player's first warrior, else the player while it
    /// lives (or while the old target is not dead); with neither, the enemy puts its arms down and stays.
    /// </summary>
    public void FindNewTarget()
    {
        var player = playerScript!;
        Transform next;
        if (player.myWarriors.Count > 0) next = player.myWarriors[0].Transform;
        else if (PlayerLives(player) || TargetHealth() is { isDead: false }) next = player.Transform;
        else
        {
            animator!.SetLayerWeight(AnimParams.ActionLayer, 0f);
            return;
        }
        target = next;
        agent!.Enabled = true;
        animator!.SetFloat(AnimParams.Speed, ChaseAnimSpeed);
    }

    /// <summary>Nothing in the game calls this: the death pose, which the disabled animator of a ragdoll never plays.</summary>
    public void Dead()
    {
        animator!.SetLayerWeight(AnimParams.ActionLayer, 0f);
        animator.SetTrigger(AnimParams.Dead);
    }

    protected override void OnUpdate()
    {
        if (OwnHealth is { isDead: true })
        {
            StandStill();
            Enabled = false;
            return;
        }
        // No target, or one whose object is gone (a warrior destroyed while nobody was left to fight): idle.
        if (!target.Exists())
        {
            if (agent!.Enabled) StandStill();
            return;
        }
        var health = TargetHealth();
        if (health is not null && (health.isDead || !health.Enabled))
        {
            StandStill();
            Invoke(Methods.FindNewTarget, RetargetDelay);
            return;
        }
        if (Fighters.InReach(Transform, target!))
        {
            animator!.SetLayerWeight(AnimParams.ActionLayer, 1f);
            animator.SetFloat(AnimParams.Speed, 0f);
            agent!.Speed = 0f;
            Fighters.Face(Transform, target!);
            timer += Time.DeltaTime;
            if (timer >= AttackInterval)
            {
                Attack();
                timer = 0f;
            }
            return;
        }
        animator!.SetLayerWeight(AnimParams.ActionLayer, 0f);
        animator.SetFloat(AnimParams.Speed, ChaseAnimSpeed);
        agent!.Speed = Fighters.ChaseSpeed;
        agent.Destination = target!.Position;
    }

    private void Attack()
    {
        animator!.SetLayerWeight(AnimParams.ActionLayer, 1f);
        animator.SetTrigger(AnimParams.Attack);
    }

    private void StandStill()
    {
        if (Body is { } b) b.IsKinematic = true;
        animator!.SetFloat(AnimParams.Speed, 0f);
        agent!.Enabled = false;
    }

    private static bool PlayerLives(Player player) => player.GetComponent<Health>() is { Enabled: true };

    private Health? TargetHealth() => Fighters.HealthOf(target, ref healthOf, ref targetHealth);
}
