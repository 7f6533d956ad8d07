using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Level;

/// <summary>
/// The warrior forge: an anvil on a stump beside a smoking furnace, the gold point on the anvil's face,
/// the glowing pad in front where the player stands, and a sign. New warriors step out on the anvil's
/// other side, with a clear way north to their formation.
/// </summary>
public static class ForgeSite
{
    /// <summary>Relative to the forge: the pad in front of the anvil (toward the start, −z).</summary>
    public static readonly Vector3 ZoneOffset = new(0f, 0f, -2.5f);

    /// <summary>The anvil's face, where the pieces land.</summary>
    public static readonly Vector3 GoldPointOffset = new(0f, 1.17f * AnvilScale, 0f);

    /// <summary>The anvil is modelled at a smith's size and shown larger, so it reads from the camera's height.</summary>
    public const float AnvilScale = 1.3f;

    /// <summary>Left of the anvil and a little behind it, clear of the footprint.</summary>
    public static readonly Vector3 WarriorSpawnOffset = new(-1.8f, 0f, 0.6f);

    /// <summary>Right of the furnace, so its board never hides the anvil or a warrior stepping out.</summary>
    public static readonly Vector3 SignOffset = new(4.4f, 0f, -1f);

    /// <summary>Builds the forge at <paramref name="at"/>; returns the station and the point where its warriors appear.</summary>
    public static (ForceController forge, Transform warriorSpawnPoint) Build(Scene scene, Vector3 at)
    {
        var root = scene.CreateObject("WarriorForge", at);
        var t = root.Transform;
        var goldPoint = Anvil(scene, t);
        Furnace(scene, t);
        root.AddComponent(new NavObstacle { Center = new Vector3(0.95f, 0f, 0.2f), Size = new Vector3(3.9f, 2f, 1.6f) });
        Signboard.Create(scene, t, SignOffset, "FORGE", "gold → warriors", new Color(1f, 0.72f, 0.3f));

        var zone = scene.CreateObject("ForgeZone", ZoneOffset, t);
        // Child 0 is what the zone grows.
        Openers.Marker(scene, zone.Transform, new Vector3(0f, 0.03f, 0f));
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(Openers.ZoneSize, 2f, Openers.ZoneSize) });
        zone.AddComponent<InteractionZone>();
        var forge = zone.AddComponent(new ForceController { goldPoint = goldPoint });

        var spawn = scene.CreateObject("WarriorSpawnPoint", WarriorSpawnOffset, t);
        return (forge, spawn.Transform);
    }

    private static Transform Anvil(Scene scene, Transform forge)
    {
        var anvil = scene.CreateObject("Anvil", forge);
        var a = anvil.Transform;
        a.LocalScale = new Vector3(AnvilScale);
        Level.Build.Part(scene, "Stump", a, Primitives.Cylinder, Looks.Wood, new Vector3(0, 0.3f, 0), new Vector3(0.85f, 0.6f, 0.85f));
        Level.Build.Part(scene, "Foot", a, Primitives.Box, Looks.DarkSteel, new Vector3(0, 0.68f, 0), new Vector3(0.7f, 0.16f, 0.48f));
        Level.Build.Part(scene, "Waist", a, Primitives.Box, Looks.DarkSteel, new Vector3(0, 0.86f, 0), new Vector3(0.38f, 0.22f, 0.3f));
        Level.Build.Part(scene, "Face", a, Primitives.Box, Looks.Steel, new Vector3(0, 1.07f, 0), new Vector3(0.95f, 0.2f, 0.46f));
        Level.Build.Part(scene, "Horn", a, Primitives.Cone, Looks.Steel, new Vector3(0.68f, 1.07f, 0), new Vector3(0.2f, 0.42f, 0.2f), new Vector3(0, 0, -90f));
        anvil.AddComponent(new BoxCollider { Center = new Vector3(0, 0.6f, 0), Size = new Vector3(1f, 1.2f, 0.9f) });
        return scene.CreateObject("GoldPoint", GoldPointOffset, forge).Transform;
    }

    private static void Furnace(Scene scene, Transform forge)
    {
        var furnace = scene.CreateObject("Furnace", new Vector3(1.9f, 0, 0.35f), forge);
        var f = furnace.Transform;
        Level.Build.Part(scene, "Body", f, Primitives.Box, Looks.Rock, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 1.5f, 1.2f));
        Level.Build.Part(scene, "Mouth", f, Primitives.Box, Looks.Embers, new Vector3(0, 0.6f, -0.6f), new Vector3(0.9f, 0.55f, 0.04f));
        Level.Build.Part(scene, "Lip", f, Primitives.Box, Looks.DarkSteel, new Vector3(0, 0.92f, -0.62f), new Vector3(1.1f, 0.1f, 0.06f));
        Level.Build.Part(scene, "Chimney", f, Primitives.Box, Looks.Rock, new Vector3(0.45f, 1.95f, 0.2f), new Vector3(0.5f, 0.9f, 0.5f));
        var smoke = scene.CreateObject("Smoke", new Vector3(0.45f, 2.45f, 0.2f), f);
        var puffs = Effects.Smoke();
        puffs.Emitting = true;
        puffs.Rate = 4f;
        smoke.AddComponent(puffs);
        furnace.AddComponent(new BoxCollider { Center = new Vector3(0, 0.75f, 0), Size = new Vector3(1.9f, 1.5f, 1.2f) });
    }
}
