using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Players;

namespace Digsite.Game.Level;

/// <summary>
/// The player character: an upright body moved by the joystick, the box trigger that meets enemies and
/// gold, the stack anchor on its back, the sword, the level label, the level-up effect and sign, and a
/// health bar. The level links the camera rig and the digging tool's references after placing it.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>speed² is the ground speed at full stick: 2.4 gives 5.8 units per second.</summary>
    public const float Speed = 2.4f;

    /// <summary>The box trigger around the body: enemies and gold pieces inside it are met.</summary>
    public static readonly Vector3 TriggerSize = new(2.2f, 2.2f, 2.2f);

    public static Template Create(FloatingJoystick joystick) => new("Player", root =>
    {
        var scene = root.Scene;
        root.Tag = "Player";
        // No gravity and some damping: once dead, the ragdoll bones fall while the root, whose own colliders
        // are off by then, stays where the player died instead of sinking out of the camera's view.
        root.AddComponent(new RigidBody { Mass = 70f, FreezeRotation = true, UseGravity = false, LinearDamping = 2f });
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1.1f, 0), Size = TriggerSize });
        var animator = root.AddComponent<Animator>();
        root.AddComponent(new PlayerMovement { speed = Speed, joystick = joystick });

        PlaceholderBody(scene, root.Transform);
        var keeper = scene.CreateObject("ObjectKeeper", new Vector3(0, 1.05f, -0.55f), root.Transform);
        var sword = Sword(scene, root.Transform);

        var (barHolder, barFill) = Build.HealthBar(scene, root.Transform, 2.55f, Looks.PlayerBar);
        root.AddComponent(new Health { isPlayer = true, maxHealth = 1f, canvas = barHolder, healthbarFill = barFill });

        var levelCanvas = scene.CreateObject("LevelCanvas", new Vector3(0, 2.9f, 0), root.Transform);
        levelCanvas.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f, ReferenceSize = new(160, 40) });
        var levelText = scene.CreateObject("LevelText", levelCanvas.Transform)
            .AddComponent(new Text { Value = "Lv. 54", FontSize = 30f, Size = new(160, 40), Color = Color.White });

        var levelParticle = LevelUpRing(scene, root.Transform);
        var powerUp = scene.CreateObject("PowerUpText", new Vector3(0, 3.6f, 0), root.Transform);
        // Hidden at scale 0: the punch of a level-up makes it pop out and back.
        powerUp.Transform.LocalScale = Vector3.Zero;
        powerUp.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f, ReferenceSize = new(200, 40) });
        scene.CreateObject("Sign", powerUp.Transform).AddComponent(new Text { Value = "POWER UP!", FontSize = 28f, Size = new(200, 40), Color = Color.Gold });

        root.AddComponent(new Player
        {
            objectKeeper = keeper.Transform,
            kilic = sword,
            animator = animator,
            levelText = levelText,
            levelParticle = levelParticle,
            powerUpText = powerUp.Transform,
            warriorSpawnPoint = null,
        });
        root.AddComponent<PlaceholderSwing>();
    });

    private static void PlaceholderBody(Scene scene, Transform root)
    {
        var body = scene.CreateObject("Body", root);
        Build.Part(scene, "Legs", body.Transform, Primitives.Box, Looks.PlayerTrousers, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.35f));
        Build.Part(scene, "Torso", body.Transform, Primitives.Box, Looks.PlayerShirt, new Vector3(0, 1.25f, 0), new Vector3(0.75f, 0.75f, 0.42f));
        Build.Part(scene, "Head", body.Transform, Primitives.Sphere, Looks.Skin, new Vector3(0, 1.9f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Build.Part(scene, "Nose", body.Transform, Primitives.Box, Looks.Skin, new Vector3(0, 1.9f, 0.26f), new Vector3(0.1f, 0.1f, 0.1f));
    }

    private static SceneObject Sword(Scene scene, Transform root)
    {
        var sword = scene.CreateObject("Kilic", new Vector3(0.5f, 1.1f, 0.35f), root);
        Build.Part(scene, "Blade", sword.Transform, Primitives.Box, Looks.Steel, new Vector3(0, 0, 0.55f), new Vector3(0.08f, 0.04f, 1.1f));
        Build.Part(scene, "Guard", sword.Transform, Primitives.Box, Looks.Gold, Vector3.Zero, new Vector3(0.3f, 0.06f, 0.06f));
        sword.SetActive(false);
        return sword;
    }

    private static SceneObject LevelUpRing(Scene scene, Transform root)
    {
        var ring = scene.CreateObject("LevelParticle", new Vector3(0, 0.05f, 0), root);
        Build.Part(scene, "Glow", ring.Transform, Primitives.Cylinder, Looks.Glow, Vector3.Zero, new Vector3(1.8f, 0.05f, 1.8f));
        ring.SetActive(false);
        return ring;
    }
}
