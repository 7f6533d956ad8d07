/*
 * Drives the wave spawner through its timer and watches the enemies it creates, the wait points it
 * hands out and the warning it flashes. Spawner builds a switched-off spawner with its scene
 * objects, StartWave forces a wave of a chosen size, and Live lists the enemies in the scene. The
 * tests call them in that order and then step the frames themselves. Only the test of the gaps
 * between waves lets the timer run its full course.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Tests.Combat;

public class EnemySpawnerTests
{
    /// <summary>A disabled spawner with seven spawn children in a row, the given wait points and a two-image warning.</summary>
    private static EnemySpawner Spawner(CombatFixture f, int waitPoints = 7)
    {
        var s = f.Scene;
        var spawn = s.CreateObject("EnemySpawnPoint", new Vector3(0, 0, 20));
        // The children stand 2 units apart, from x = -6 to x = 6; their order matters, because
        // enemy i is expected at child i.
        for (int i = 0; i < 7; i++) s.CreateObject("Spawn" + i, new Vector3(i * 2 - 6, 0, 0), spawn.Transform);
        var points = new SceneObject[waitPoints];
        for (int i = 0; i < waitPoints; i++) points[i] = s.CreateObject("EnemyWait" + i, new Vector3(i * 2 - 6, 0, 14));
        var hud = s.CreateObject("Warning");
        hud.AddComponent<Canvas>();
        // The text and both edges start with alpha 0, so the warning is hidden until a wave shows
        // it.
        var text = s.CreateObject("Incoming", hud.Transform).AddComponent(new Text { Value = "ENEMIES INCOMING", Color = new Color(1, 0, 0, 0) });
        var edges = new[]
        {
            s.CreateObject("EdgeL", hud.Transform).AddComponent(new Image { Color = new Color(1, 0, 0, 0) }),
            s.CreateObject("EdgeR", hud.Transform).AddComponent(new Image { Color = new Color(1, 0, 0, 0) }),
        };
        var spawner = s.CreateObject("EnemySpawner").AddComponent(new EnemySpawner
        {
            enemy = f.Game.Templates.Enemy,
            player = f.Player,
            spawnPoint = spawn.Transform,
            attackFX = edges,
            incomingText = text,
            points = points,
        });
        // Switched off before any frame has run, so the timer stays at 0 until a test enables the
        // spawner.
        spawner.Enabled = false;
        return spawner;
    }

    /// <summary>Enables the spawner and brings its timer to the edge of a wave of <paramref name="count"/> enemies.</summary>
    private static void StartWave(CombatFixture f, EnemySpawner spawner, int count)
    {
        spawner.Enabled = true;
        f.Run();
        spawner.timer = spawner.enemySpawnTime;
        f.Run(); // the wave begins and waits before its first enemy
        // Set after the wave has begun but before its first enemy appears, which is the moment
        // when the count still decides how many come.
        spawner.enemyNumber = count;
    }

    /// <summary>
    /// Searches the scene rather than the manager's list, so a test sees what was really created.
    /// </summary>
    private static List<Enemy> Live(Scene scene)
    {
        var list = new List<Enemy>();
        scene.FindComponents(list);
        return list;
    }

    [Fact]
    public void Waves_come_only_after_120_s_of_enabled_time_and_at_least_120_s_apart()
    {
        var f = new CombatFixture();
        var spawner = Spawner(f);
        const float frame = 0.05f;
        f.Scene.RunSeconds(300f, frame); // disabled: nothing counts
        Assert.Equal(0f, spawner.timer);
        Assert.Empty(Live(f.Scene));

        spawner.Enabled = true;
        double enabledAt = f.Scene.Time.FrameClock;
        var waves = new List<double>();
        float last = 0f;
        while (waves.Count < 4)
        {
            f.Scene.Frame(frame);
            // The timer climbs while the spawner is enabled and starts over with a wave, so a
            // value below the last frame's marks one.
            if (spawner.timer < last) waves.Add(f.Scene.Time.FrameClock - enabledAt);
            last = spawner.timer;
            foreach (var e in Live(f.Scene)) f.Scene.Destroy(e.SceneObject); // keep the field empty
        }

        // Waves can only be noticed at the end of a 0.05 s frame, so the upper bound allows two
        // frames, 0.1 s, more.
        Assert.InRange(waves[0], EnemySpawner.MinWaveGap, EnemySpawner.MaxWaveGap + 2 * frame);
        for (int i = 1; i < waves.Count; i++)
            Assert.InRange(waves[i] - waves[i - 1], EnemySpawner.MinWaveGap, EnemySpawner.MaxWaveGap + 2 * frame);
    }

    [Fact]
    public void A_wave_of_seven_grows_in_at_the_spawn_children_in_order_the_first_after_0_2_to_0_3_s()
    {
        var f = new CombatFixture();
        var spawner = Spawner(f);
        StartWave(f, spawner, 7);
        // StartWave's last frame is the one that began the wave, so its start lies one frame
        // before the clock's present reading.
        double started = f.Scene.Time.FrameClock - CombatFixture.Frame;
        var seen = new List<(Enemy enemy, double at, Vector3 where, Vector3 scale)>();

        for (int frame = 0; frame < 150; frame++)
        {
            f.Scene.Frame(CombatFixture.Frame);
            foreach (var e in Live(f.Scene))
                if (!seen.Exists(s => s.enemy == e))
                    seen.Add((e, f.Scene.Time.FrameClock, e.Transform.Position, e.Transform.LocalScale));
        }

        Assert.Equal(7, seen.Count);
        Assert.InRange(seen[0].at - started, EnemySpawner.MinSpawnWait, EnemySpawner.MaxSpawnWait + CombatFixture.Frame);
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(i, seen[i].enemy.order);
            Assert.True(CombatFixture.Flat(seen[i].where, spawner.spawnPoint!.GetChild(i).Position) < 0.05f, $"enemy {i} appears at child {i}");
            Assert.InRange(seen[i].scale.X, EnemySpawner.StartScale, 0.2f); // one frame of growth already
        }
        Assert.Equal(7, f.Manager.enemies.Count);
    }

    [Fact]
    public void A_new_enemy_starts_at_a_tenth_of_its_size_and_is_full_size_half_a_second_later()
    {
        var f = new CombatFixture();
        var spawner = Spawner(f);
        StartWave(f, spawner, 5);
        Assert.True(f.RunUntil(() => Live(f.Scene).Count > 0, 0.5f));
        var enemy = Live(f.Scene)[0];
        // The growth starts in the frame of creation, so one frame of it shows already.
        Assert.InRange(enemy.Transform.LocalScale.X, EnemySpawner.StartScale, 0.2f);

        f.RunSeconds(0.25f);
        Assert.InRange(enemy.Transform.LocalScale.X, 0.2f, 0.99f);
        // 0.25 s and 0.27 s make 0.52 s, just past the half second of growth, so the scale must be
        // exactly one and not merely close.
        f.RunSeconds(0.27f);
        Assert.Equal(Vector3.One, enemy.Transform.LocalScale);
    }

    [Fact]
    public void With_four_wait_points_six_enemies_give_the_first_four_a_point_each_and_the_last_two_none()
    {
        var f = new CombatFixture();
        var spawner = Spawner(f, waitPoints: 4);
        StartWave(f, spawner, 6);
        f.RunSeconds(2.5f);

        // Sorted by the order given at creation, so that index i below means the i-th enemy of the
        // wave.
        var enemies = Live(f.Scene).OrderBy(e => e.order).ToList();
        Assert.Equal(6, enemies.Count);
        // An enemy that holds a wait point is parented to it; the fifth and sixth find all four
        // taken and stay without a parent.
        for (int i = 0; i < 4; i++) Assert.Same(spawner.points[i].Transform, enemies[i].Transform.Parent);
        Assert.Null(enemies[4].Transform.Parent);
        Assert.Null(enemies[5].Transform.Parent);
        // With all points taken IsEmpty returns false and hands out null; once one is free it
        // returns true with that point.
        Assert.False(spawner.IsEmpty(out var none));
        Assert.Null(none);

        enemies[2].GetComponent<Health>()!.TakeDamage(1f);
        f.RunSeconds(3.1f); // the corpse goes and frees its point
        Assert.True(spawner.IsEmpty(out var free));
        Assert.Same(spawner.points[2].Transform, free);
    }

    [Fact]
    public void The_warning_shows_twice_in_the_four_seconds_after_a_wave_starts_and_ends_transparent()
    {
        var f = new CombatFixture();
        var spawner = Spawner(f);
        StartWave(f, spawner, 5);
        var graphics = new Graphic[] { spawner.incomingText!, spawner.attackFX[0], spawner.attackFX[1] };
        var shown = new int[graphics.Length];
        var visible = new bool[graphics.Length];

        // 243 frames are 4.05 s, a little past the four seconds, so the last fade has ended before
        // the alpha is checked.
        for (int frame = 0; frame < 4 * 60 + 3; frame++)
        {
            f.Scene.Frame(CombatFixture.Frame);
            for (int g = 0; g < graphics.Length; g++)
            {
                bool now = graphics[g].Color.A > 0.95f;
                // Counts only the change from hidden to shown, so a warning that stays bright for
                // many frames counts once.
                if (now && !visible[g]) shown[g]++;
                visible[g] = now;
            }
        }

        Assert.All(shown, n => Assert.Equal(2, n));
        Assert.All(graphics, g => Assert.Equal(0f, g.Color.A));
    }
}
