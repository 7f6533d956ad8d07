using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Combat;

/// <summary>
/// Sends enemies in waves while enabled (the Inhibitor's first level-up enables it): every 120 to 180 s of
/// enabled time a blinking warning announces 5 to 7 enemies, created one after another at the children of
/// <see cref="spawnPoint"/>, growing in from a tenth of their size and each taking a free wait point.
/// </summary>
public sealed class EnemySpawner : Component
{
    public const float MinWaveGap = 120f, MaxWaveGap = 180f;

    /// <summary>Enemies per wave: drawn from [5, 8), the top excluded.</summary>
    public const int MinEnemies = 5, MaxEnemiesExclusive = 8;

    public const float MinSpawnWait = 0.2f, MaxSpawnWait = 0.3f;

    /// <summary>A new enemy starts at this scale and grows to its own over <see cref="GrowTime"/>.</summary>
    public const float StartScale = 0.1f, GrowTime = 0.5f;

    /// <summary>Each blink of the warning fades in or out over this many seconds: in, out, in, out.</summary>
    public const float BlinkStep = 1f;

    /// <summary>The enemy template; its root carries an <see cref="Enemy"/>.</summary>
    public Template? enemy;

    /// <summary>Handed to every new enemy.</summary>
    public Player? player;

    /// <summary>Enemy i of a wave is created at child i, so it needs seven children.</summary>
    public Transform? spawnPoint;

    /// <summary>Warning images that blink at each wave.</summary>
    public Image[] attackFX;

    public Text? incomingText;

    /// <summary>Wait points; a point is free while it has no child.</summary>
    public SceneObject[] points;

    /// <summary>The free wait point found for the enemy being created.</summary>
    public Transform? waitPoint;

    /// <summary>Seconds counted toward the next wave.</summary>
    public float timer;

    public float enemySpawnTime;
    public int enemyNumber;

    public EnemySpawner()
    {
        attackFX = [];
        points = [];
        timer = 0f;
    }

    protected override void OnStart()
    {
        SetUp.Require(enemy, this, "an enemy template");
        SetUp.Require(player, this, "a player");
        SetUp.Require(spawnPoint, this, "a spawn point with a child per enemy");
        SetUp.Require(incomingText, this, "a warning text");
        enemySpawnTime = Random.Range(MinWaveGap, MaxWaveGap);
        enemyNumber = Random.Range(MinEnemies, MaxEnemiesExclusive);
    }

    /// <summary>The first of <see cref="points"/> without a child, or false with none when every point holds an enemy.</summary>
    public bool IsEmpty(out Transform? emptyTransform)
    {
        foreach (var p in points)
        {
            if (p.ChildCount != 0) continue;
            emptyTransform = p.Transform;
            return true;
        }
        emptyTransform = null;
        return false;
    }

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer < enemySpawnTime) return;
        StartRoutine(SpawnEnemy());
        timer = 0f;
        // The routine just started reads the count again after each wait, so this wave gets the new draw.
        enemySpawnTime = Random.Range(MinWaveGap, MaxWaveGap);
        enemyNumber = Random.Range(MinEnemies, MaxEnemiesExclusive);
        Blink(incomingText!);
        foreach (var image in attackFX) Blink(image);
    }

    private IEnumerator<Wait> SpawnEnemy()
    {
        for (int i = 0; i < enemyNumber; i++)
        {
            yield return Wait.Seconds(Random.Range(MinSpawnWait, MaxSpawnWait));
            var position = spawnPoint!.GetChild(i).Position;
            var created = Instantiate(enemy!, position, Quaternion.Identity);
            var newEnemy = created.GetComponent<Enemy>()
                ?? throw new InvalidOperationException($"EnemySpawner on '{Name}': the enemy template '{enemy!.Name}' has no Enemy on its root.");
            newEnemy.Init(i, player!);
            var t = created.Transform;
            var size = t.LocalScale;
            t.LocalScale = new Vector3(StartScale);
            t.ScaleTo(size, GrowTime);
            if (IsEmpty(out waitPoint))
            {
                t.LookAt(waitPoint!.Position);
                newEnemy.MoveTo(waitPoint.Position);
                t.SetParent(waitPoint);
            }
        }
    }

    /// <summary>In, out, in, out over four seconds, each fade started when the one before ends; ends transparent.</summary>
    private static void Blink(Graphic g) =>
        g.FadeTo(1f, BlinkStep).OnComplete(() =>
            g.FadeTo(0f, BlinkStep).OnComplete(() =>
                g.FadeTo(1f, BlinkStep).OnComplete(() =>
                    g.FadeTo(0f, BlinkStep))));
}
