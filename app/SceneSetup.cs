using Digsite.Engine;
using Digsite.Game.Autoplay;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Stress;

namespace Digsite.App;

/// <summary>
/// Builds the scene the game starts with, and again on every restart: the first level, or a test scene
/// chosen by name on the command line; each with its milestone log, and with <c>autoplay</c> the bot that plays it.
/// </summary>
public static class SceneSetup
{
    public const string Level = "level";
    public const string Stress = "stress";

    /// <summary>The scenes <c>--scene</c> can name, the first level first.</summary>
    public static readonly IReadOnlyList<(string name, Action<Scene> build)> Scenes =
    [
        (Level, FirstLevel.Build),
        ("rocks", RockTestScene.Build),
        (Stress, s => StressScene.Build(s, new StressSettings())),
    ];

    public static bool IsScene(string name)
    {
        foreach (var (known, _) in Scenes) if (known == name) return true;
        return false;
    }

    /// <summary>
    /// Longest frame the game follows in real time; a machine slower than this sees slow motion rather than
    /// big jumps. (A stall far longer than this is one ordinary frame, which the window decides.)
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    public static Scene Create(int seed, string name = Level, bool autoplay = false) =>
        Create(new AppOptions { Seed = seed, Scene = name, Autoplay = autoplay });

    private static bool warmed;

    /// <summary>
    /// Rounds of the warm-up: the runtime promotes a method to its fully optimised code only after it has run
    /// a few dozen times at each lower tier. After one round the ragdoll joints' per-step set-up still ran its
    /// first-tier code in the first wave's falls; after three it is promoted before play. Two seconds of
    /// walking and digging before the deaths bring the dig step's p95 in the first minute from about 100 to 85 us.
    /// The rounds cost about 0.2 s of start-up.
    /// </summary>
    private const int WarmUpRounds = 3;

    /// <summary>
    /// Runs the game's hot paths in a small throwaway scene: a few seconds of walking, digging and physics
    /// and deaths played out until the corpses are gone, so the runtime compiles and promotes them at load and
    /// neither the first step nor the first ragdoll hitches (well under a second, once per process). The ragdolls must land, rest
    /// and be removed here: the physics' whole contact path (narrow phase, contact solver, islands splitting
    /// and falling asleep, bodies leaving) is otherwise first compiled in the game's first fall, a 40 ms step.
    /// </summary>
    public static void WarmUp()
    {
        if (warmed) return;
        warmed = true;
        for (int round = 0; round < WarmUpRounds; round++)
        {
            var scene = new Scene(0) { CatchComponentErrors = true };
            StressScene.Build(scene, new StressSettings(Characters: 3, FieldColumns: 8, FieldRows: 8, Dig: true));
            scene.Physics.Prepare();
            for (int i = 0; i < 120; i++) scene.Frame(1 / 60f);
            foreach (var o in scene.Objects.ToArray())
                if (o.GetComponent<Digsite.Game.Combat.Health>() is { isPlayer: false } h) h.TakeDamage(h.maxHealth * 2f);
            for (int i = 0; i < (int)((Digsite.Game.Combat.Health.CorpseLifetime + 1.5f) * 60f); i++) scene.Frame(1 / 60f);
        }
    }

    public static Scene Create(AppOptions options)
    {
        WarmUp();
        var scene = new Scene(options.Seed) { CatchComponentErrors = true };
        scene.Time.MaxFrameTime = MaxFrameTime;
        if (options.StressScene)
        {
            StressScene.Build(scene, new StressSettings(options.Characters, options.FieldColumns, options.FieldRows, options.Dig));
            return Loaded(scene);
        }
        foreach (var (known, build) in Scenes)
        {
            if (known != options.Scene) continue;
            build(scene);
            MilestoneLog.For(scene);
            if (options.Autoplay) scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
            // A crowd in front of the player's start, for measuring the real level under load.
            if (options.CrowdOnLevel && options.Characters > 0 && known == Level)
            {
                var s = FirstLevel.PlayerStart;
                StressScene.AddCrowd(scene, new GameTemplates(scene), options.Characters, new(s.X - 9f, s.X + 9f, s.Z - 5.5f, s.Z + 1.5f),
                    scene.FindComponent<Digsite.Game.Terrain.DestructibleTerrain>());
            }
            return Loaded(scene);
        }
        throw new ArgumentException($"no scene named '{options.Scene}'", nameof(options));
    }

    /// <summary>
    /// A built scene made ready for play. Its objects are collected into the oldest generation now, while
    /// the player waits for the level anyway: left young, the first collections in play would copy the
    /// whole level (a 25 to 30 ms pause some seconds in).
    /// </summary>
    private static Scene Loaded(Scene scene)
    {
        scene.Physics.Prepare();
        scene.GetSystem<NavWorld>()?.Prepare();
        // Each collection ages a survivor by one generation: after one, the objects built since the last
        // collection sit in generation 1, and the first collection of it in play copies them (10 MB of the
        // stress scene: a 17 to 24 ms pause). The second moves them on to the oldest.
        for (int i = 0; i < 2; i++) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return scene;
    }

    /// <summary>The stress scene's dig timings, for <c>--stats</c>; empty for a scene without them.</summary>
    public static string DigSummary(Scene? scene)
    {
        var director = scene?.FindComponent<StressDirector>();
        if (director is null || director.DigCount == 0) return "";
        var all = director.DigMicroseconds.AsSpan(0, director.DigCount);
        string text = Line("dig", all, $"({all.Length} digs, {director.Falls} falls)");
        var later = all[director.DigsInFirstMinute..];
        if (later.Length > 0 && director.DigsInFirstMinute > 0) text += Line("dig 60s+", later, $"({later.Length} digs after the first minute)");
        return text;
    }

    private static string Line(string name, ReadOnlySpan<float> samples, string note)
    {
        var digs = samples.ToArray();
        Array.Sort(digs);
        float P(float p) => digs[Math.Clamp((int)Math.Ceiling(p / 100.0 * digs.Length) - 1, 0, digs.Length - 1)];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{name,-8} us  median {P(50),6:0.0}  p95 {P(95),6:0.0}  p99 {P(99),6:0.0}  max {P(100),6:0.0}  {note}\n");
    }
}
