using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Level;

/// <summary>
/// An enemy of the waves: the enemy body (tagged "Enemy"), an upright kinematic body with its box, a
/// navigation agent at the chase speed, a red health bar and the enemy's behaviour. Its attack clip
/// deals the hit through <see cref="Enemy.DamagePlayer"/>.
/// </summary>
public static class EnemyTemplate
{
    public const float AgentSpeed = 3f;

    /// <summary>The box of the living enemy: what the player's trigger meets; broader than a warrior's.</summary>
    public static readonly Vector3 BoxSize = new(0.9f, 1.9f, 0.6f);

    public static Template Create() => new("Enemy", root =>
    {
        var scene = root.Scene;
        var body = Characters.BuildEnemy(root);
        root.AddComponent(new RigidBody { Mass = 25f, FreezeRotation = true, UseGravity = false, LinearDamping = 2f });
        root.AddComponent(new BoxCollider { Center = new Vector3(0, BoxSize.Y * 0.5f, 0), Size = BoxSize });
        var agent = root.AddComponent(new NavAgent { Speed = AgentSpeed, StoppingDistance = 0.5f, Radius = WalkableGround.AgentRadius, Acceleration = 12f });
        var (barHolder, barFill) = Build.HealthBar(scene, root.Transform, 2.35f, Looks.EnemyBar);
        root.AddComponent(new Health { isEnemy = true, maxHealth = 1f, canvas = barHolder, healthbarFill = barFill });
        root.AddComponent(new Enemy { agent = agent, animator = body.Animator });
    });
}
