using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Stations;

namespace Digsite.Game.Level;

/// <summary>
/// The Inhibitor: a tall crystal on a stone plinth, ringed by a glowing floor marker where the player
/// stands to pay, with its level and its "stored/goal" count floating above it and a smoke plume that its
/// level-ups switch on. The station's own object is the crystal, so a level-up's punch shakes the crystal
/// alone while the marker, the labels and the smoke stay put.
/// </summary>
public static class InhibitorSite
{
    /// <summary>
    /// Footprint of the station's trigger around the crystal. The player's trigger box is 3 wide, so they
    /// meet once the player's centre is within about 3.2 of the crystal: on the marker's ring.
    /// </summary>
    public const float ZoneSize = 3.4f;
    public const float MarkerDiameter = 6.6f;

    /// <summary>Height of the station's origin: the clods pulled from the player fly into the crystal's foot.</summary>
    public const float CoreHeight = 1.2f;

    public static readonly Vector3 LabelOffset = new(3f, 3.1f, 0f);

    public static Inhibitor Build(LevelContext level, Vector3 site, EnemySpawner spawner)
    {
        var scene = level.Scene;
        var inhibitor = scene.CreateObject("Inhibitor", site + new Vector3(0, CoreHeight, 0));
        Tower(scene, inhibitor.Transform);
        inhibitor.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f - CoreHeight, 0), Size = new Vector3(ZoneSize, 2f, ZoneSize) });

        var zone = scene.CreateObject("InhibitorZone", site);
        Marker(scene, zone.Transform); // child 0: what the zone grows
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(ZoneSize, 2f, ZoneSize) });
        zone.AddComponent<InteractionZone>();
        // Agents walk round the plinth; the crystal itself is narrower.
        scene.CreateObject("InhibitorFootprint", site).AddComponent(new NavObstacle { Shape = NavObstacleShape.Circle, Radius = 1.3f });

        // Beside the crystal at the height of its middle: in view while the player stands on the marker.
        var (levelText, countText) = Labels(scene, site + LabelOffset);
        return inhibitor.AddComponent(new Inhibitor
        {
            currentResourceText = countText,
            levelText = levelText,
            dirtPrefab = level.Templates.Dirt,
            smokeParticle = Smoke(scene, site + new Vector3(0, 5.2f, 0)),
            enemySpawner = spawner,
        });
    }

    private static void Tower(Scene scene, Transform core)
    {
        var y = -CoreHeight; // the ground, in the core's frame
        Level.Build.Part(scene, "Base", core, Primitives.Cylinder, Looks.Rock, new Vector3(0, y + 0.2f, 0), new Vector3(2.6f, 0.4f, 2.6f));
        Level.Build.Part(scene, "Plinth", core, Primitives.Cylinder, Looks.DarkSteel, new Vector3(0, y + 0.7f, 0), new Vector3(1.7f, 0.6f, 1.7f));
        Level.Build.Part(scene, "Collar", core, Primitives.Cylinder, Looks.GoldTrim, new Vector3(0, y + 1.05f, 0), new Vector3(1.2f, 0.12f, 1.2f));
        // The crystal: a tall square prism turned to show an edge, a pointed cap, and shards leaning out.
        Level.Build.Part(scene, "Crystal", core, Primitives.Box, Looks.Crystal, new Vector3(0, y + 2.7f, 0), new Vector3(0.8f, 3.2f, 0.8f), new Vector3(0, 45f, 0));
        Level.Build.Part(scene, "Cap", core, Primitives.Box, Looks.Crystal, new Vector3(0, y + 4.3f, 0), new Vector3(0.565f, 0.565f, 0.565f), new Vector3(45f, 0, 45f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 20f, r = 0.55f;
            var at = new Vector3(MathF.Sin(a * MathUtil.Deg2Rad) * r, y + 1.75f, MathF.Cos(a * MathUtil.Deg2Rad) * r);
            float tall = 0.9f + (i % 2) * 0.45f;
            Level.Build.Part(scene, "Shard", core, Primitives.Box, Looks.Crystal, at, new Vector3(0.3f, tall, 0.3f), new Vector3(18f, a, 0));
        }
    }

    private static void Marker(Scene scene, Transform zone)
    {
        var marker = scene.CreateObject("Marker", new Vector3(0, 0.03f, 0), zone);
        Level.Build.Part(scene, "Rim", marker.Transform, Primitives.Cylinder, Looks.MarkerRim, Vector3.Zero, new Vector3(MarkerDiameter, 0.02f, MarkerDiameter));
        Level.Build.Part(scene, "Pad", marker.Transform, Primitives.Cylinder, Looks.Marker, new Vector3(0, 0.01f, 0), new Vector3(MarkerDiameter - 0.4f, 0.02f, MarkerDiameter - 0.4f));
    }

    /// <summary>The level over the count, on a dark board that faces the camera. The count shows the starting values until the first payment.</summary>
    private static (Text level, Text count) Labels(Scene scene, Vector3 at)
    {
        var board = scene.CreateObject("InhibitorLabels", at);
        board.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.014f, ReferenceSize = new(240, 110) });
        var panel = scene.CreateObject("Board", board.Transform).AddComponent(new Image
        {
            Size = new(240, 110),
            Shape = ImageShape.RoundedRectangle,
            Color = new Color(0.08f, 0.06f, 0.14f, 0.85f),
        });
        var level = scene.CreateObject("LevelText", panel.Transform).AddComponent(new Text
        {
            Anchor = new Vector2(0.5f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Offset = new Vector2(0f, 6f),
            Size = new Vector2(230f, 40f),
            FontSize = 34f,
            Color = Color.Lerp(Looks.Crystal.Color, Color.White, 0.45f),
            Value = "Lv. 1",
        });
        var count = scene.CreateObject("CountText", panel.Transform).AddComponent(new Text
        {
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Offset = new Vector2(0f, -8f),
            Size = new Vector2(230f, 56f),
            FontSize = 48f,
            Color = Color.White,
            Value = "0/1000",
        });
        return (level, count);
    }

    /// <summary>A slow grey plume from the crystal's tip, off until the first level-up.</summary>
    private static SceneObject Smoke(Scene scene, Vector3 at)
    {
        var smoke = scene.CreateObject("InhibitorSmoke", at);
        smoke.AddComponent(new ParticleEmitter
        {
            Emitting = true,
            Rate = 14f,
            MaxParticles = 96,
            StartColor = new Color(0.55f, 0.52f, 0.6f, 0.75f),
            EndColor = new Color(0.35f, 0.33f, 0.4f, 0f),
            StartSize = 0.5f,
            EndSize = 1.6f,
            MinLifetime = 2.2f,
            MaxLifetime = 3.2f,
            MinSpeed = 0.6f,
            MaxSpeed = 1.1f,
            Spread = 0.25f,
            Radius = 0.25f,
            Gravity = -0.3f,
            Drag = 0.4f,
        });
        smoke.SetActive(false);
        return smoke;
    }
}
