using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Level;

/// <summary>
/// A straw dummy tagged "Enemy" for trying the sword: ten hits fell it, it drops as a ragdoll of a post,
/// a body and a head, and is gone three seconds later. It neither moves nor fights back.
/// </summary>
public static class TrainingDummy
{
    public static readonly Template Template = new("TrainingDummy", root =>
    {
        var scene = root.Scene;
        root.Tag = "Enemy";
        root.AddComponent(new RigidBody { Mass = 20f, FreezeRotation = true, UseGravity = false, LinearDamping = 2f });
        root.AddComponent(new BoxCollider { Center = new Vector3(0, 0.95f, 0), Size = new Vector3(0.8f, 1.9f, 0.8f) });
        root.AddComponent<Animator>();

        var post = Bone(scene, "Post", root.Transform, null, new Vector3(0, 0.55f, 0), new Vector3(0.16f, 1.1f, 0.16f), Looks.Wood, Primitives.Box);
        var body = Bone(scene, "Body", root.Transform, post, new Vector3(0, 1.3f, 0), new Vector3(0.7f, 0.8f, 0.4f), Looks.Straw, Primitives.Box);
        Bone(scene, "Head", root.Transform, body, new Vector3(0, 1.95f, 0), new Vector3(0.45f, 0.45f, 0.45f), Looks.Straw, Primitives.Sphere);
        Build.Part(scene, "Arms", body.Transform, Primitives.Box, Looks.Wood, Vector3.Zero, new Vector3(2.2f, 0.12f, 0.3f));

        var (barHolder, barFill) = Build.HealthBar(scene, root.Transform, 2.5f, Looks.EnemyBar);
        root.AddComponent(new Health { maxHealth = 1f, canvas = barHolder, healthbarFill = barFill });
    });

    private static SceneObject Bone(Scene scene, string name, Transform root, SceneObject? parentBone, Vector3 position, Vector3 size, Material look, Mesh mesh)
    {
        var bone = scene.CreateObject(name, position, root);
        Build.Part(scene, "Look", bone.Transform, mesh, look, Vector3.Zero, size);
        bone.AddComponent(new RigidBody { Mass = 4f });
        bone.AddComponent(new BoxCollider { Size = size });
        if (parentBone is not null)
        {
            bone.AddComponent(new RagdollJoint
            {
                ConnectedBody = parentBone.GetComponent<RigidBody>(),
                Anchor = new Vector3(0, -size.Y * 0.5f, 0),
                SwingLimit = 35f,
            });
        }
        return bone;
    }
}
