using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Combat;
using Digsite.Game.Players;
using Digsite.Game.Terrain;

namespace Digsite.Game.Level;

/// <summary>
/// The player character: the humanoid rig with its sword, an upright body moved by the joystick, the box
/// trigger that meets enemies, gold and dirt, the stack anchor on its back, the level label, the level-up
/// effect and sign, a health bar, the digging tool and the rock deformer. The level links the camera rig after placing it.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>speed² is the ground speed at full stick: 2.2 gives 4.84 units per second.</summary>
    public const float Speed = 2.2f;

    /// <summary>
    /// The box trigger around the body: enemies, gold and dirt inside it are met. Wide enough that dirt
    /// thrown at the player's feet is still inside when it lands 0.3 s later at full speed.
    /// </summary>
    public static readonly Vector3 TriggerSize = new(3f, 2.2f, 3f);

    /// <summary>The ball in front of the body that dents the rocks it walks into, relative to the player's feet.</summary>
    public static readonly Vector3 RockDeformerPosition = new(0f, 0.6f, 0.25f);
    public const float RockDeformerRadius = 0.45f;

    /// <summary>Where the stack starts, relative to the player's feet: low on the back.</summary>
    public static readonly Vector3 KeeperPosition = new(0f, 0.75f, -0.5f);

    public static Template Create(FloatingJoystick joystick, Template dirtPrefab) => new(ObjectNames.Player, root =>
    {
        var scene = root.Scene;
        var body = Characters.BuildPlayer(root);
        // No gravity and some damping: once dead, the ragdoll bones fall while the root, whose own colliders
        // are off by then, stays where the player died instead of sinking out of the camera's view.
        root.AddComponent(new RigidBody { Mass = 70f, FreezeRotation = true, UseGravity = false, LinearDamping = 2f });
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, TriggerSize.Y * 0.5f, 0), Size = TriggerSize });
        root.AddComponent(new PlayerMovement { speed = Speed, joystick = joystick });
        // After the movement on the same object, so a step into the fence is taken back before it is seen.
        root.AddComponent(new EdgeStop());
        root.AddComponent(new RenderInterpolation());

        var keeper = scene.CreateObject("ObjectKeeper", KeeperPosition, root.Transform);
        var (barHolder, barFill) = Build.HealthBar(scene, root.Transform, 2.35f, Looks.PlayerBar);
        root.AddComponent(new Health { isPlayer = true, maxHealth = 1f, canvas = barHolder, healthbarFill = barFill });

        var levelCanvas = scene.CreateObject("LevelCanvas", new Vector3(0, 2.7f, 0), root.Transform);
        levelCanvas.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.014f, ReferenceSize = new(160, 40) });
        var levelText = scene.CreateObject("LevelText", levelCanvas.Transform)
            .AddComponent(new Text { Value = "Lv. 54", FontSize = 32f, Size = new(160, 40), Color = Color.White });

        var levelParticle = LevelUpRing(scene, root.Transform);
        var powerUp = scene.CreateObject("PowerUpText", new Vector3(0, 3.3f, 0), root.Transform);
        // Hidden at scale 0: the punch of a level-up makes it pop out and back.
        powerUp.Transform.LocalScale = Vector3.Zero;
        powerUp.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f, ReferenceSize = new(200, 40) });
        scene.CreateObject("Sign", powerUp.Transform).AddComponent(new Text { Value = "POWER UP!", FontSize = 28f, Size = new(200, 40), Color = Looks.GoldColor });

        var deformer = DiggingTool(root, body, dirtPrefab);
        RockDeformer(root);

        var player = root.AddComponent(new Player
        {
            objectKeeper = keeper.Transform,
            kilic = body.Sword,
            animator = body.Animator,
            levelText = levelText,
            levelParticle = levelParticle,
            powerUpText = powerUp.Transform,
            deformer = deformer,
        });
        root.AddComponent(new DiggingPose { player = player, tool = deformer });
        root.AddComponent(new StackLabels { player = player, labels = [barHolder, levelCanvas.Transform, powerUp.Transform] });
    });

    /// <summary>
    /// The rock deformer: a ball on a kinematic body of its own, so it passes into a rock (and reports the
    /// contact) instead of stopping the player, tagged "Deformer" so the collider switch leaves it on. Heavy,
    /// damped and without gravity: when a death frees the ragdoll bodies it stays where the player fell.
    /// </summary>
    private static void RockDeformer(SceneObject root)
    {
        var ball = root.Scene.CreateObject("RockDeformer", RockDeformerPosition, root.Transform);
        ball.Tag = Tags.Deformer;
        ball.AddComponent(new RigidBody { IsKinematic = true, Mass = 70f, UseGravity = false, LinearDamping = 5f });
        ball.AddComponent(new SphereCollider { Radius = RockDeformerRadius });
        ball.AddComponent(new Deformer { imLast = true });
    }

    /// <summary>
    /// The terrain's digging tool, tagged "Deformer" so that the living player's collider switch leaves its
    /// trigger on, and using the pickaxe in the rig's hand instead of a second one.
    /// </summary>
    private static RuntimeCircleClipper DiggingTool(SceneObject root, CharacterBody body, Template dirtPrefab)
    {
        var tool = SandField.AddDiggingTool(root, dirtPrefab, body.Animator);
        tool.SceneObject.Tag = Tags.Deformer;
        // The tool digs from the first step, so it is in hand from the first step.
        tool.showAtStart = true;
        if (body.Pickaxe is not null && tool.pickaxe is not null && tool.pickaxe != body.Pickaxe)
        {
            root.Scene.Destroy(tool.pickaxe);
            tool.pickaxe = body.Pickaxe;
        }
        return tool;
    }

    private static SceneObject LevelUpRing(Scene scene, Transform root)
    {
        var ring = scene.CreateObject("LevelParticle", new Vector3(0, 0.05f, 0), root);
        Build.Part(scene, "Glow", ring.Transform, Primitives.Cylinder, Looks.Glow, Vector3.Zero, new Vector3(1.8f, 0.05f, 1.8f));
        ring.SetActive(false);
        return ring;
    }
}
