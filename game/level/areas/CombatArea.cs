using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Stations;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The combat area: the Inhibitor at the heart of the base north of the sand, the enemy spawner with its
/// spawn row past the far sand field and its wait points in front of it, the warriors' waiting points in
/// formation north-east of the sand, between the base and the wall the enemies come through, and the wave
/// warning and wave counter on the HUD. The spawner stays off until the Inhibitor's first level-up.
/// </summary>
public static class CombatArea
{
    /// <summary>Enemy i of a wave appears at child i of this row, past the far field's north edge.</summary>
    public static readonly Vector3 EnemySpawnRow = new(0f, 0f, 66f);

    /// <summary>Where the enemies of a wave gather first, between their spawn and the far field.</summary>
    public static readonly Vector3 EnemyWaitRow = new(0f, 0f, 63f);

    public const int SpawnPoints = 7;
    public const float EnemySpacing = 2f;

    /// <summary>The front right corner of the warriors' formation: rows run back (−z) from here, columns east.</summary>
    public static readonly Vector3 FormationFront = new(13f, 0f, 21f);
    public const int FormationColumns = 4, FormationRows = 5;
    public const float FormationSpacing = 1.5f;

    /// <summary>Between the sand and the tutorial wall, in line with the start: dig through the sand to reach it.</summary>
    public static readonly Vector3 InhibitorPosition = new(0f, 0f, 12.5f);

    public const float WallViewBeyond = 2f;

    /// <summary>Below the HUD's canvas.</summary>
    public const int WarningSortOrder = 5;

    public static readonly Color WarningRed = new(0.9f, 0.08f, 0.06f, 0f);

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        level.Manager.warriorWaitingPoints = WarriorFormation(scene);
        var (text, edges) = Warning(scene);

        var spawner = scene.CreateObject("EnemySpawner").AddComponent(new EnemySpawner
        {
            enemy = level.Templates.Enemy,
            player = level.Player,
            spawnPoint = Row(scene, "EnemySpawnPoints", EnemySpawnRow, "Spawn").Transform,
            attackFX = edges,
            incomingText = text,
            points = Children(Row(scene, "EnemyWaitPoints", EnemyWaitRow, "Wait")),
        });
        // Off until the Inhibitor's first level-up: the waves count from that moment.
        spawner.Enabled = false;
        level.Spawner = spawner;
        level.Inhibitor = InhibitorSite.Build(level, InhibitorPosition, spawner);
        WaveCounter(scene, text.Transform.Parent!, spawner);

        // The camera's look at the fallen wall centres a little beyond it, so the far field shows too.
        var view = scene.CreateObject("WallView", new Vector3(0f, 0f, FirstLevel.TutorialWallZ + WallViewBeyond));
        scene.CreateObject("LevelUpEvents").AddComponent(new LevelUpEvents
        {
            inhibitor = level.Inhibitor,
            player = level.Player,
            fallingWall = level.FallingWall,
            wallView = view.Transform,
        });
    }

    /// <summary>Twenty points, front row first, so the first warriors forged stand nearest the enemies' way in.</summary>
    private static SceneObject[] WarriorFormation(Scene scene)
    {
        var group = scene.CreateObject("WarriorWaitingPoints", FormationFront);
        var points = new SceneObject[FormationColumns * FormationRows];
        for (int row = 0; row < FormationRows; row++)
            for (int col = 0; col < FormationColumns; col++)
            {
                int i = row * FormationColumns + col;
                // Every other row shifts by half a step, so the warriors behind look past the ones in front.
                float x = col * FormationSpacing + (row % 2) * FormationSpacing * 0.5f;
                points[i] = scene.CreateObject("WarriorWait" + i, new Vector3(x, 0f, -row * FormationSpacing), group.Transform);
            }
        return points;
    }

    private static SceneObject Row(Scene scene, string name, Vector3 centre, string childName)
    {
        var row = scene.CreateObject(name, centre);
        for (int i = 0; i < SpawnPoints; i++)
            scene.CreateObject(childName + i, new Vector3((i - (SpawnPoints - 1) * 0.5f) * EnemySpacing, 0f, 0f), row.Transform);
        return row;
    }

    private static SceneObject[] Children(SceneObject parent)
    {
        var list = new SceneObject[parent.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = parent.GetChild(i);
        return list;
    }

    /// <summary>A large "ENEMIES INCOMING" below the player, clear of the enemies coming in from the top, and red bands along the four edges, all transparent until a wave.</summary>
    private static (Text text, Image[] edges) Warning(Scene scene)
    {
        // A canvas of its own, sorted under the HUD, so the balances stay readable over the red bands.
        var group = scene.CreateObject("WaveWarning");
        group.AddComponent(new Canvas { Mode = CanvasMode.Screen, ReferenceSize = new(1280, 720), SortOrder = WarningSortOrder });
        const float band = 16f, length = 4000f; // longer than any window, so a band spans its edge
        var edges = new[]
        {
            Edge(scene, group.Transform, "EdgeLeft", new(0f, 0.5f), new(band, length)),
            Edge(scene, group.Transform, "EdgeRight", new(1f, 0.5f), new(band, length)),
            Edge(scene, group.Transform, "EdgeTop", new(0.5f, 0f), new(length, band)),
            Edge(scene, group.Transform, "EdgeBottom", new(0.5f, 1f), new(length, band)),
        };
        var text = scene.CreateObject("IncomingText", group.Transform).AddComponent(new Text
        {
            Value = "ENEMIES INCOMING",
            FontSize = 76f,
            Color = WarningRed,
            Anchor = new Vector2(0.5f, 0.7f),
            Size = new Vector2(1000f, 100f),
        });
        return (text, edges);
    }

    private static Image Edge(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 size) =>
        scene.CreateObject(name, parent).AddComponent(new Image { Anchor = anchor, Pivot = anchor, Size = size, Color = WarningRed });

    /// <summary>"Wave n" at the top of the screen, right of the balances, on the warning's canvas.</summary>
    private static void WaveCounter(Scene scene, Transform canvas, EnemySpawner spawner)
    {
        var holder = scene.CreateObject("WaveCounter", canvas);
        var panel = scene.CreateObject("WavePanel", holder.Transform).AddComponent(new Image
        {
            Anchor = new Vector2(1f, 0f),
            Pivot = new Vector2(1f, 0f),
            Offset = new Vector2(-20f, 16f),
            Size = new Vector2(170f, 52f),
            Shape = ImageShape.RoundedRectangle,
            Color = new Color(0f, 0f, 0f, 0.45f),
        });
        var label = scene.CreateObject("WaveText", panel.Transform).AddComponent(new Text
        {
            Value = Combat.WaveCounter.Prefix + "0",
            FontSize = 34f,
            Color = Color.White,
            Size = new Vector2(160f, 46f),
        });
        holder.AddComponent(new WaveCounter { spawner = spawner, label = label, panel = panel.SceneObject });
    }
}
