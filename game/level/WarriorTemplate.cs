using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Level;

/// <summary>
/// One of the player's warriors: the warrior body with helmet and sword (tagged "Minion"), an upright
/// kinematic body with its box, a navigation agent, a green health bar and the warrior's behaviour. Its
/// attack clip deals the hit through <see cref="WarriorController.DamagePlayer"/>. The minion spawner
/// numbers each copy and marks it spawned.
/// </summary>
public static class WarriorTemplate
{
    /// <summary>Walking speed to the waiting point; a chase runs at the combat speed instead.</summary>
    public const float AgentSpeed = 3.5f;

    public static readonly Vector3 BoxSize = new(0.7f, 1.8f, 0.5f);

    public static Template Create() => new("Warrior", root =>
    {
        var scene = root.Scene;
        var body = Characters.BuildWarrior(root);
        root.AddComponent(new RigidBody { Mass = 20f, FreezeRotation = true, UseGravity = false, LinearDamping = 2f });
        root.AddComponent(new BoxCollider { Center = new Vector3(0, BoxSize.Y * 0.5f, 0), Size = BoxSize });
        // Arrival counts once the remaining distance is below the stopping distance, so it must not be 0.
        var agent = root.AddComponent(new NavAgent { Speed = AgentSpeed, StoppingDistance = 0.3f, Radius = WalkableGround.AgentRadius, Acceleration = 12f });
        var (barHolder, barFill) = Build.HealthBar(scene, root.Transform, 2.3f, Looks.WarriorBar);
        root.AddComponent(new Health { isMinion = true, maxHealth = 1f, canvas = barHolder, healthbarFill = barFill });
        root.AddComponent(new WarriorController { navMeshAgent = agent, animator = body.Animator });
    });
}
