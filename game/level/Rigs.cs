using System.Numerics;
using Digsite.Engine;
using static Digsite.Game.Level.Looks;

namespace Digsite.Game.Level;

/// <summary>Names of the humanoid's bones; clips and game code find bones by these.</summary>
public static class Bones
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Head = "Head";
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R", HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R", FootR = "Foot.R";

    /// <summary>Every bone, parents before children.</summary>
    public static readonly string[] All =
    [
        Hips, Spine, Chest, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    ];

    /// <summary>Bones of the drill machine.</summary>
    public const string DrillBit = "Bit", DrillHead = "DrillHead";
}

/// <summary>Colours of one character's body parts.</summary>
public sealed record BodyLook(Color Skin, Color Shirt, Color Trousers, Color Shoes, Color Eyes)
{
    /// <summary>Self-lit glow of the eyes (enemies glare).</summary>
    public float EyeGlow { get; init; }

    /// <summary>Shoulder width factor: enemies are broader.</summary>
    public float Bulk { get; init; } = 1f;
}

/// <summary>
/// The bones of one humanoid: child scene objects from the hips down, each with a low-poly mesh child, a
/// collider (off while the character lives), a kinematic body, and, below the hips, a ragdoll joint to its
/// parent bone. Making the bodies dynamic and the colliders active turns the rig into a ragdoll.
/// </summary>
public sealed class HumanoidRig
{
    private readonly Dictionary<string, SceneObject> byName;

    internal HumanoidRig(Dictionary<string, SceneObject> bones)
    {
        byName = bones;
        Bones = new SceneObject[Level.Bones.All.Length];
        Bodies = new RigidBody[Bones.Length];
        Colliders = new Collider[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            Bones[i] = bones[Level.Bones.All[i]];
            Bodies[i] = Bones[i].GetComponent<RigidBody>()!;
            Colliders[i] = Bones[i].GetComponent<Collider>()!;
        }
    }

    /// <summary>All sixteen bones, in the order of <see cref="Level.Bones.All"/>.</summary>
    public SceneObject[] Bones { get; }
    public RigidBody[] Bodies { get; }
    public Collider[] Colliders { get; }

    public SceneObject Hips => this[Level.Bones.Hips];
    public SceneObject Head => this[Level.Bones.Head];
    public SceneObject RightHand => this[Level.Bones.HandR];
    public SceneObject LeftHand => this[Level.Bones.HandL];

    public SceneObject this[string bone] =>
        byName.TryGetValue(bone, out var o) ? o : throw new KeyNotFoundException($"The humanoid rig has no bone '{bone}'.");
}

/// <summary>Builds the humanoid rig, its props and the drill machine out of primitive meshes.</summary>
public static class Rigs
{
    /// <summary>Height of the hip joint above the character's feet.</summary>
    public const float HipHeight = 0.95f;

    private readonly record struct BonePlan(
        string Name, string? Parent, Vector3 Offset, Shape Shape, Vector3 MeshCenter, Vector3 MeshSize,
        float Mass, Vector3 Axis, float Swing, float TwistMin, float TwistMax, Part Part);

    private enum Shape { Box, Capsule, Sphere }
    private enum Part { Skin, Shirt, Trousers, Shoes }

    private static readonly Vector3 Down = -Vector3.UnitY, Up = Vector3.UnitY;

    // Each bone's mesh object is named after it; made once, not once per character.
    private static readonly Dictionary<string, string> MeshNames = Bones.All.ToDictionary(b => b, b => b + ".Mesh", StringComparer.Ordinal);

    private static BonePlan[] Plans(float bulk)
    {
        float shoulder = 0.25f * bulk;
        return
        [
            new(Bones.Hips, null, new(0, HipHeight, 0), Shape.Box, new(0, 0.02f, 0), new(0.34f, 0.2f, 0.2f), 3f, Up, 0, 0, 0, Part.Trousers),
            new(Bones.Spine, Bones.Hips, new(0, 0.1f, 0), Shape.Box, new(0, 0.1f, 0), new(0.3f, 0.2f, 0.18f), 2.5f, Up, 25, -20, 20, Part.Shirt),
            new(Bones.Chest, Bones.Spine, new(0, 0.2f, 0), Shape.Box, new(0, 0.14f, 0), new(0.36f + 0.1f * bulk, 0.3f, 0.24f), 3f, Up, 25, -20, 20, Part.Shirt),
            new(Bones.Head, Bones.Chest, new(0, 0.32f, 0), Shape.Sphere, new(0, 0.15f, 0), new(0.28f, 0.3f, 0.28f), 1.5f, Up, 40, -45, 45, Part.Skin),
            new(Bones.UpperArmL, Bones.Chest, new(-shoulder, 0.25f, 0), Shape.Capsule, new(0, -0.14f, 0), new(0.12f, 0.32f, 0.12f), 1f, Down, 85, -45, 45, Part.Shirt),
            new(Bones.LowerArmL, Bones.UpperArmL, new(0, -0.28f, 0), Shape.Capsule, new(0, -0.13f, 0), new(0.1f, 0.3f, 0.1f), 0.8f, Down, 75, -10, 10, Part.Skin),
            new(Bones.HandL, Bones.LowerArmL, new(0, -0.26f, 0), Shape.Box, new(0, -0.05f, 0), new(0.09f, 0.1f, 0.09f), 0.3f, Down, 40, -20, 20, Part.Skin),
            new(Bones.UpperArmR, Bones.Chest, new(shoulder, 0.25f, 0), Shape.Capsule, new(0, -0.14f, 0), new(0.12f, 0.32f, 0.12f), 1f, Down, 85, -45, 45, Part.Shirt),
            new(Bones.LowerArmR, Bones.UpperArmR, new(0, -0.28f, 0), Shape.Capsule, new(0, -0.13f, 0), new(0.1f, 0.3f, 0.1f), 0.8f, Down, 75, -10, 10, Part.Skin),
            new(Bones.HandR, Bones.LowerArmR, new(0, -0.26f, 0), Shape.Box, new(0, -0.05f, 0), new(0.09f, 0.1f, 0.09f), 0.3f, Down, 40, -20, 20, Part.Skin),
            new(Bones.UpperLegL, Bones.Hips, new(-0.1f, -0.05f, 0), Shape.Capsule, new(0, -0.21f, 0), new(0.15f, 0.46f, 0.15f), 2f, Down, 60, -20, 20, Part.Trousers),
            new(Bones.LowerLegL, Bones.UpperLegL, new(0, -0.43f, 0), Shape.Capsule, new(0, -0.2f, 0), new(0.12f, 0.42f, 0.12f), 1.5f, Down, 70, -5, 5, Part.Trousers),
            new(Bones.FootL, Bones.LowerLegL, new(0, -0.41f, 0), Shape.Box, new(0, -0.035f, 0.05f), new(0.11f, 0.08f, 0.22f), 0.5f, Down, 30, -10, 10, Part.Shoes),
            new(Bones.UpperLegR, Bones.Hips, new(0.1f, -0.05f, 0), Shape.Capsule, new(0, -0.21f, 0), new(0.15f, 0.46f, 0.15f), 2f, Down, 60, -20, 20, Part.Trousers),
            new(Bones.LowerLegR, Bones.UpperLegR, new(0, -0.43f, 0), Shape.Capsule, new(0, -0.2f, 0), new(0.12f, 0.42f, 0.12f), 1.5f, Down, 70, -5, 5, Part.Trousers),
            new(Bones.FootR, Bones.LowerLegR, new(0, -0.41f, 0), Shape.Box, new(0, -0.035f, 0.05f), new(0.11f, 0.08f, 0.22f), 0.5f, Down, 30, -10, 10, Part.Shoes),
        ];
    }

    /// <summary>
    /// Builds the sixteen bones under <paramref name="root"/> (feet at the root's origin, facing +z). The bodies
    /// start kinematic and the colliders off, as for a living character: the animator moves the bones and
    /// nothing collides with them until the ragdoll is switched on.
    /// </summary>
    public static HumanoidRig BuildHumanoid(SceneObject root, BodyLook look)
    {
        var scene = root.Scene;
        var bones = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var plan in Plans(look.Bulk))
        {
            var parent = plan.Parent is null ? root.Transform : bones[plan.Parent].Transform;
            var bone = scene.CreateObject(plan.Name, plan.Offset, parent);
            bones[plan.Name] = bone;
            AddMesh(bone, MeshNames[plan.Name], plan.Shape, plan.MeshCenter, plan.MeshSize, MaterialOf(look, plan.Part));
            AddCollider(bone, plan);
            bone.AddComponent(new RigidBody { Mass = plan.Mass, IsKinematic = true, AngularDamping = 0.2f });
            // A ragdoll's bones move in physics steps; drawing them between steps keeps a fall smooth. A living
            // rig's bones move with its animation, every frame, so the smoothing waits for the fall (Health).
            bone.AddComponent(new RenderInterpolation()).Enabled = false;
            if (plan.Parent is not null)
            {
                bone.AddComponent(new RagdollJoint
                {
                    ConnectedBody = bones[plan.Parent].GetComponent<RigidBody>(),
                    Anchor = Vector3.Zero,
                    Axis = plan.Axis,
                    SwingLimit = plan.Swing,
                    TwistMin = plan.TwistMin,
                    TwistMax = plan.TwistMax,
                });
            }
        }
        AddFace(bones[Bones.Head], look);
        return new HumanoidRig(bones);
    }

    private static Material MaterialOf(BodyLook look, Part part) => part switch
    {
        Part.Skin => new Material(look.Skin),
        Part.Shirt => new Material(look.Shirt),
        Part.Trousers => new Material(look.Trousers),
        _ => new Material(look.Shoes),
    };

    private static void AddCollider(SceneObject bone, BonePlan plan)
    {
        Collider c = plan.Shape switch
        {
            Shape.Box => new BoxCollider { Center = plan.MeshCenter, Size = plan.MeshSize },
            Shape.Sphere => new SphereCollider { Center = plan.MeshCenter, Radius = plan.MeshSize.X * 0.5f },
            _ => new CapsuleCollider { Center = plan.MeshCenter, Radius = plan.MeshSize.X * 0.5f, Height = plan.MeshSize.Y },
        };
        bone.AddComponent(c);
        c.Enabled = false;
    }

    private static void AddFace(SceneObject head, BodyLook look)
    {
        var eye = new Material(look.Eyes, Lit: look.EyeGlow <= 0) { Emission = look.EyeGlow };
        AddMesh(head, "Eye.L", Shape.Box, new(-0.06f, 0.17f, 0.135f), new(0.045f, 0.05f, 0.02f), eye);
        AddMesh(head, "Eye.R", Shape.Box, new(0.06f, 0.17f, 0.135f), new(0.045f, 0.05f, 0.02f), eye);
    }

    /// <summary>A mesh on its own child, so the bone's pivot stays at the joint and its scale stays one.</summary>
    internal static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Vector3 center, Vector3 size, Material material, Vector3? euler = null) =>
        Build.Part(parent.Scene, name, parent.Transform, mesh, material, center, size, euler);

    private static SceneObject AddMesh(SceneObject parent, string name, Shape shape, Vector3 center, Vector3 size, Material material)
    {
        var mesh = shape switch { Shape.Box => Primitives.Box, Shape.Sphere => Primitives.LowSphere, _ => Primitives.LowCapsule };
        // The capsule primitive is two units tall: halve the height so the size reads as the finished length.
        if (shape == Shape.Capsule) size = new Vector3(size.X, size.Y * 0.5f, size.Z);
        return AddMesh(parent, name, mesh, center, size, material);
    }

    // ---- props ----

    /// <summary>A straight sword in the right hand, blade forward; named as the game's code expects.</summary>
    public static SceneObject AddSword(SceneObject hand, string name)
    {
        var sword = hand.Scene.CreateObject(name, new Vector3(0, -0.07f, 0), hand.Transform);
        AddMesh(sword, "Grip", Primitives.LowCylinder, new(0, 0, 0), new(0.035f, 0.14f, 0.035f), Wood, new(90, 0, 0));
        AddMesh(sword, "Pommel", Primitives.LowSphere, new(0, 0, -0.08f), new(0.05f, 0.05f, 0.05f), GoldTrim);
        AddMesh(sword, "Guard", Primitives.Box, new(0, 0, 0.08f), new(0.2f, 0.035f, 0.035f), GoldTrim);
        AddMesh(sword, "Blade", Primitives.Box, new(0, 0, 0.42f), new(0.06f, 0.015f, 0.62f), Steel);
        AddMesh(sword, "Tip", Primitives.LowCone, new(0, 0, 0.76f), new(0.06f, 0.07f, 0.015f), Steel, new(90, 0, 0));
        return sword;
    }

    /// <summary>A pickaxe in the right hand: the handle runs forward, the head across its end.</summary>
    public static SceneObject AddPickaxe(SceneObject hand, string name)
    {
        var pick = hand.Scene.CreateObject(name, new Vector3(0, -0.07f, 0), hand.Transform);
        AddMesh(pick, "Handle", Primitives.LowCylinder, new(0, 0, 0.2f), new(0.04f, 0.62f, 0.04f), Wood, new(90, 0, 0));
        AddMesh(pick, "HeadCore", Primitives.Box, new(0, 0, 0.5f), new(0.07f, 0.07f, 0.08f), DarkSteel);
        AddMesh(pick, "PointUp", Primitives.LowCone, new(0, 0.14f, 0.5f), new(0.06f, 0.22f, 0.06f), Steel);
        AddMesh(pick, "PointDown", Primitives.LowCone, new(0, -0.14f, 0.5f), new(0.06f, 0.22f, 0.06f), Steel, new(180, 0, 0));
        return pick;
    }

    /// <summary>A round steel helmet with a nose guard and a crest, on the head.</summary>
    public static SceneObject AddHelmet(SceneObject head, string name)
    {
        var helmet = head.Scene.CreateObject(name, new Vector3(0, 0.17f, 0), head.Transform);
        AddMesh(helmet, "Dome", Primitives.LowSphere, new(0, 0.04f, -0.005f), new(0.32f, 0.28f, 0.32f), Steel);
        AddMesh(helmet, "Rim", Primitives.LowCylinder, new(0, -0.0f, 0), new(0.34f, 0.03f, 0.34f), DarkSteel);
        AddMesh(helmet, "NoseGuard", Primitives.Box, new(0, -0.05f, 0.16f), new(0.03f, 0.1f, 0.02f), DarkSteel);
        AddMesh(helmet, "Crest", Primitives.Box, new(0, 0.19f, -0.01f), new(0.03f, 0.06f, 0.26f), new Material(new Color(0.8f, 0.15f, 0.12f)));
        return helmet;
    }

    /// <summary>Horns on the head and spikes on the shoulders: what makes an enemy read as one from afar.</summary>
    public static void AddEnemyMarks(HumanoidRig rig, Color hornColor)
    {
        var horn = new Material(hornColor);
        AddMesh(rig.Head, "Horn.L", Primitives.LowCone, new(-0.1f, 0.3f, 0.02f), new(0.07f, 0.16f, 0.07f), horn, new(0, 0, 25));
        AddMesh(rig.Head, "Horn.R", Primitives.LowCone, new(0.1f, 0.3f, 0.02f), new(0.07f, 0.16f, 0.07f), horn, new(0, 0, -25));
        var chest = rig[Bones.Chest];
        AddMesh(chest, "Spike.L", Primitives.LowCone, new(-0.22f, 0.32f, 0), new(0.09f, 0.14f, 0.09f), horn, new(0, 0, 40));
        AddMesh(chest, "Spike.R", Primitives.LowCone, new(0.22f, 0.32f, 0), new(0.09f, 0.14f, 0.09f), horn, new(0, 0, -40));
        var jaw = new Material(new Color(0.12f, 0.05f, 0.06f));
        AddMesh(rig.Head, "Maw", Primitives.Box, new(0, 0.07f, 0.13f), new(0.12f, 0.03f, 0.02f), jaw);
    }

    /// <summary>A short crop of hair over the top and back of the head.</summary>
    public static SceneObject AddHair(SceneObject head, Color color)
    {
        var hair = new Material(color);
        var top = AddMesh(head, "Hair", Primitives.LowSphere, new(0, 0.2f, -0.02f), new(0.3f, 0.2f, 0.3f), hair);
        AddMesh(head, "Fringe", Primitives.Box, new(0, 0.27f, 0.1f), new(0.22f, 0.05f, 0.08f), hair, new(-20, 0, 0));
        return top;
    }

    /// <summary>A hard hat for the workers.</summary>
    public static SceneObject AddHardHat(SceneObject head, string name)
    {
        var hat = head.Scene.CreateObject(name, new Vector3(0, 0.22f, 0), head.Transform);
        var yellow = new Material(new Color(0.98f, 0.78f, 0.1f));
        AddMesh(hat, "Crown", Primitives.LowSphere, new(0, 0.02f, 0), new(0.3f, 0.2f, 0.3f), yellow);
        AddMesh(hat, "Brim", Primitives.LowCylinder, new(0, -0.02f, 0.02f), new(0.36f, 0.02f, 0.38f), yellow);
        return hat;
    }

    // ---- the drill machine ----

    /// <summary>
    /// A drill rig: a base, a mast, a motor head that bobs and a bit that spins while the machine's animator is
    /// in its drilling state (the "drill" trigger starts it). Returns the animator.
    /// </summary>
    public static Animator BuildDrillMachine(SceneObject root)
    {
        var scene = root.Scene;
        var frame = new Material(new Color(0.9f, 0.55f, 0.12f));
        AddMesh(root, "Base", Primitives.Box, new(0, 0.15f, 0), new(1.4f, 0.3f, 1.4f), DarkSteel);
        AddMesh(root, "Mast", Primitives.Box, new(-0.45f, 1.2f, 0), new(0.18f, 1.9f, 0.18f), frame);
        AddMesh(root, "Boom", Primitives.Box, new(-0.1f, 2.1f, 0), new(0.9f, 0.14f, 0.2f), frame);
        var head = scene.CreateObject(Bones.DrillHead, new Vector3(0.2f, 1.6f, 0), root.Transform);
        AddMesh(head, "Motor", Primitives.Box, new(0, 0.15f, 0), new(0.45f, 0.4f, 0.45f), frame);
        AddMesh(head, "Exhaust", Primitives.LowCylinder, new(0.12f, 0.45f, 0.12f), new(0.08f, 0.25f, 0.08f), DarkSteel);
        var bit = scene.CreateObject(Bones.DrillBit, new Vector3(0, -0.05f, 0), head.Transform);
        AddMesh(bit, "Shaft", Primitives.LowCylinder, new(0, -0.45f, 0), new(0.12f, 0.9f, 0.12f), Steel);
        AddMesh(bit, "Flute.A", Primitives.Box, new(0, -0.55f, 0), new(0.26f, 0.06f, 0.05f), Steel, new(0, 0, 0));
        AddMesh(bit, "Flute.B", Primitives.Box, new(0, -0.75f, 0), new(0.05f, 0.06f, 0.26f), Steel, new(0, 0, 0));
        AddMesh(bit, "Point", Primitives.LowCone, new(0, -1.05f, 0), new(0.16f, 0.3f, 0.16f), DarkSteel, new(180, 0, 0));
        return root.AddComponent(new Animator { Controller = Clips.DrillMachine });
    }
}
