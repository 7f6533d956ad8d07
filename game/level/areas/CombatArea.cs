using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The combat area: the Inhibitor north of the sand, the enemy spawner beyond the tutorial wall with its
/// spawn row and wait points, the warriors' waiting points in formation east of the sand, and the wave
/// warning on the HUD. The spawner stays off until the Inhibitor's first level-up.
/// </summary>
public static class CombatArea
{
    /// <summary>Enemy i of a wave appears at child i of this row, far beyond the tutorial wall.</summary>
    public static readonly Vector3 EnemySpawnRow = new(0f, 0f, 35f);

    /// <summary>Where the enemies of a wave gather first, just beyond the tutorial wall.</summary>
    public static readonly Vector3 EnemyWaitRow = new(0f, 0f, 29f);

    public const int SpawnPoints = 7;
    public const float EnemySpacing = 2f;

    /// <summary>The front right corner of the warriors' formation: rows run back (−z) from here, columns east.</summary>
    public static readonly Vector3 FormationFront = new(13.5f, 0f, 3f);
    public const int FormationColumns = 4, FormationRows = 5;
    public const float FormationSpacing = 1.5f;

    /// <summary>Between the sand and the tutorial wall, in line with the start: dig through the sand to reach it.</summary>
    public static readonly Vector3 InhibitorPosition = new(0f, 0f, 12.5f);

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
        InhibitorSite.Build(level, InhibitorPosition, spawner);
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
}
