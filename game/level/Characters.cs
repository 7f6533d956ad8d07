using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Level;

/// <summary>
/// A built character body: the root object with its animator and rig, and the props in its hands. The
/// behaviour code of each character adds its own components (movement, health, colliders on the root)
/// to <see cref="Root"/>; the props are also findable by name below the root.
/// </summary>
public sealed class CharacterBody
{
    internal CharacterBody(SceneObject root, Animator animator, HumanoidRig rig)
    {
        Root = root;
        Animator = animator;
        Rig = rig;
    }

    public SceneObject Root { get; }
    public Animator Animator { get; }
    public HumanoidRig Rig { get; }

    /// <summary>The player's sword (<see cref="Characters.SwordName"/>), hidden until an attack shows it.</summary>
    public SceneObject? Sword { get; internal set; }

    /// <summary>The pickaxe (<see cref="Characters.PickaxeName"/>), hidden until digging or mining shows it.</summary>
    public SceneObject? Pickaxe { get; internal set; }

    public SceneObject? Helmet { get; internal set; }

    public SceneObject Bone(string name) => Rig[name];
}

/// <summary>
/// The four character bodies. Each builder fills a fresh root (from a template of the caller's, so the
/// caller adds its own components in the same build) and returns what game code looks up.
/// </summary>
public static class Characters
{
    /// <summary>Object names the game's code and set-ups look up.</summary>
    public const string SwordName = "kilic", PickaxeName = "pickaxe", HelmetName = "Helmet", WarriorSwordName = "WarriorSword", HardHatName = "HardHat";

    public static readonly BodyLook PlayerLook = new(
        Skin: new Color(0.96f, 0.78f, 0.62f), Shirt: new Color(0.2f, 0.45f, 0.85f), Trousers: new Color(0.22f, 0.24f, 0.32f),
        Shoes: new Color(0.35f, 0.22f, 0.12f), Eyes: new Color(0.08f, 0.08f, 0.1f));

    public static readonly BodyLook WorkerLook = new(
        Skin: new Color(0.9f, 0.7f, 0.55f), Shirt: new Color(0.95f, 0.55f, 0.12f), Trousers: new Color(0.3f, 0.34f, 0.5f),
        Shoes: new Color(0.3f, 0.2f, 0.12f), Eyes: new Color(0.08f, 0.08f, 0.1f));

    public static readonly BodyLook WarriorLook = new(
        Skin: new Color(0.9f, 0.72f, 0.58f), Shirt: new Color(0.72f, 0.12f, 0.12f), Trousers: new Color(0.35f, 0.3f, 0.28f),
        Shoes: new Color(0.25f, 0.18f, 0.12f), Eyes: new Color(0.08f, 0.08f, 0.1f));

    /// <summary>Dark green skin, purple cloth, glowing red eyes and a broader build.</summary>
    public static readonly BodyLook EnemyLook = new(
        Skin: new Color(0.36f, 0.55f, 0.3f), Shirt: new Color(0.35f, 0.15f, 0.45f), Trousers: new Color(0.18f, 0.12f, 0.2f),
        Shoes: new Color(0.12f, 0.1f, 0.1f), Eyes: new Color(1f, 0.2f, 0.1f)) { EyeGlow = 0.9f, Bulk = 1.25f };

    /// <summary>The player: sword `kilic` and a pickaxe in the right hand, both hidden; tagged and named "Player".</summary>
    public static CharacterBody BuildPlayer(SceneObject root)
    {
        root.Name = ObjectNames.Player;
        root.Tag = Tags.Player;
        var body = Build(root, PlayerLook, Clips.Player);
        Rigs.AddHair(body.Rig.Head, new Color(0.35f, 0.22f, 0.12f));
        body.Sword = Hidden(Rigs.AddSword(body.Rig.RightHand, SwordName));
        body.Pickaxe = Hidden(Rigs.AddPickaxe(body.Rig.RightHand, PickaxeName));
        return body;
    }

    /// <summary>A worker minion: hard hat, and a pickaxe that stays hidden until it starts work at a mine.</summary>
    public static CharacterBody BuildWorker(SceneObject root)
    {
        var body = Build(root, WorkerLook, Clips.Worker);
        Rigs.AddHardHat(body.Rig.Head, HardHatName);
        body.Pickaxe = Hidden(Rigs.AddPickaxe(body.Rig.RightHand, PickaxeName));
        return body;
    }

    /// <summary>A warrior minion: helmet and sword; tagged "Minion".</summary>
    public static CharacterBody BuildWarrior(SceneObject root)
    {
        root.Tag = Tags.Minion;
        var body = Build(root, WarriorLook, Clips.Warrior);
        body.Helmet = Rigs.AddHelmet(body.Rig.Head, HelmetName);
        body.Sword = Rigs.AddSword(body.Rig.RightHand, WarriorSwordName);
        body.Sword.Transform.LocalScale = new System.Numerics.Vector3(0.8f);
        return body;
    }

    /// <summary>An enemy: horns, shoulder spikes, glowing eyes, broader; tagged "Enemy".</summary>
    public static CharacterBody BuildEnemy(SceneObject root)
    {
        root.Tag = Tags.Enemy;
        var body = Build(root, EnemyLook, Clips.Enemy);
        Rigs.AddEnemyMarks(body.Rig, new Color(0.85f, 0.82f, 0.7f));
        return body;
    }

    private static CharacterBody Build(SceneObject root, BodyLook look, AnimatorController controller)
    {
        var rig = Rigs.BuildHumanoid(root, look);
        var animator = root.AddComponent(new Animator { Controller = controller });
        return new CharacterBody(root, animator, rig);
    }

    private static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
