using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Combat;

namespace Digsite.Game.Level;

/// <summary>
/// A straw training dummy tagged "Enemy" for trying the sword: the humanoid rig in sackcloth, standing
/// still. Ten sword hits fell it as a ragdoll, and it is gone three seconds later. It never fights back.
/// </summary>
public static class TrainingDummy
{
    public static readonly BodyLook StrawLook = new(
        Skin: Color.FromBytes(214, 180, 92), Shirt: Color.FromBytes(168, 130, 84), Trousers: Color.FromBytes(120, 90, 58),
        Shoes: Color.FromBytes(96, 66, 40), Eyes: Color.FromBytes(40, 30, 20));

    public static Template Create() => new("TrainingDummy", root =>
    {
        var scene = root.Scene;
        root.Tag = Tags.Enemy;
        Rigs.BuildHumanoid(root, StrawLook);
        // The enemy controller stands idle unless told to attack, which nothing does here.
        root.AddComponent(new Animator { Controller = Clips.Enemy });
        root.AddComponent(new RigidBody { Mass = 20f, FreezeRotation = true, UseGravity = false, LinearDamping = 2f });
        root.AddComponent(new BoxCollider { Center = new Vector3(0, 0.95f, 0), Size = new Vector3(0.8f, 1.9f, 0.6f) });
        var (barHolder, barFill) = Build.HealthBar(scene, root.Transform, 2.3f, Looks.EnemyBar);
        root.AddComponent(new Health { maxHealth = 1f, canvas = barHolder, healthbarFill = barFill });
    });
}
