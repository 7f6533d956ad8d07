using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Digsite.Desktop;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.App;

/// <summary>
/// The game without a window: simulates game time as fast as the machine allows and reports on it. Each
/// milestone is printed as it is reached; the run ends with a summary and the state hash, which the same
/// seed and options reproduce on every run.
/// </summary>
public static partial class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The window a headless run lays its UI out for, so taps on buttons land as they would there.</summary>
    public static readonly Vector2 VirtualWindow = new(1280, 720);

    public static int Run(AppOptions options, TextWriter output)
    {
        var scene = SceneSetup.Create(options);
        scene.Drawn = false;
        var log = MilestoneLog.For(scene);
        log.Added += m => output.WriteLine(m.ToString());
        // Nobody moves a mouse here: taps written into the input model reach the buttons through this.
        scene.Input.ScreenSize = VirtualWindow;
        ScenePointer? pointer = options.Autoplay ? new ScenePointer(new UIRenderer(new FontCache(FontCache.DefaultPath)), VirtualWindow) : null;
        var checkpoints = options.Checkpoints is { } every ? new Checkpoints(every, output) : null;
        using var errors = Log.AddSink(e => { if (e.Level == LogLevel.Error && checkpoints is not null) checkpoints.Errors++; });
        var stats = new FrameStats();
        long started = Stopwatch.GetTimestamp();
        long frameStart = started;
        // Collections after the first ten seconds, once start-up's garbage is behind: a steady game makes few, of
        // the clipper's own garbage (what else is allocated shows in the bytes).
        int warmFrames = (int)(10f / FrameTime), gen0 = 0, gen2 = 0, seen = 0;
        long allocated = 0;
        var pauses = new GcPauses();
        scene.RunSeconds(options.Seconds, FrameTime, s =>
        {
            long now = Stopwatch.GetTimestamp();
            float total = (float)Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            frameStart = now;
            float physics = (float)(s.LastPhysicsSeconds * 1000.0);
            stats.Add(total, total - physics, physics, 0f);
            pointer?.Update(s);
            if (stats.Count == warmFrames)
            {
                (gen0, gen2) = (GC.CollectionCount(0), GC.CollectionCount(2));
                allocated = GC.GetTotalAllocatedBytes(precise: true);
                pauses.Start();
            }
            if (stats.Count > warmFrames && GC.CollectionCount(0) != seen) pauses.Add();
            seen = GC.CollectionCount(0);
            checkpoints?.AfterFrame(s);
        });
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: simulated {scene.Time.FrameClock:0.00} s of game time ({scene.Time.FrameCount} frames, {scene.Time.StepCount} physics steps) in {wall:0.000} s ({scene.Time.FrameClock / Math.Max(wall, 1e-9):0} x real time); {scene.ObjectCount} objects, {scene.ComponentCount} ticking components"));
        if (options.Stats)
        {
            output.Write(stats.Summary(SceneSetup.DigSummary(scene), string.Create(CultureInfo.InvariantCulture, $"frames: {stats.Count} run, all measured")));
            if (stats.Count > warmFrames)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"garbage collections after the first 10 s: {GC.CollectionCount(0) - gen0} (of which full: {GC.CollectionCount(2) - gen2}){pauses}; {(GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0:0.0} MB allocated meanwhile"));
        }
        checkpoints?.Summary();
        output.WriteLine(log.Summary());
        output.WriteLine(StateHash.Line(scene));
        return 0;
    }

    /// <summary>Frames at the end of a game played ahead that run drawn: more than one physics step's worth.</summary>
    private const int DrawnLead = 6;

    /// <summary>
    /// Builds the game and plays its first <see cref="AppOptions.StartAt"/> seconds as a headless run does,
    /// the bot's taps reaching the UI the same way, so the window can take it over from there.
    /// </summary>
    public static Scene FastForward(AppOptions options)
    {
        var scene = SceneSetup.Create(options);
        scene.Input.ScreenSize = VirtualWindow;
        var pointer = options.Autoplay ? new ScenePointer(new UIRenderer(new FontCache(FontCache.DefaultPath)), VirtualWindow) : null;
        // Undrawn until the last frames, whose steps leave the picture as a window that played them would have.
        int frames = Scene.FramesIn(options.StartAt, FrameTime), played = 0;
        scene.Drawn = frames <= DrawnLead;
        if (options.StartAt > 0) scene.RunSeconds(options.StartAt, FrameTime, s =>
        {
            pointer?.Update(s);
            if (++played == frames - DrawnLead) s.Drawn = true;
        });
        scene.Drawn = true;
        return scene;
    }

    /// <summary>The milestones of a game already played, its summary and its state hash.</summary>
    public static void Report(Scene scene, TextWriter output)
    {
        var log = MilestoneLog.For(scene);
        foreach (var m in log.Reached) output.WriteLine(m.ToString());
        output.WriteLine(log.Summary());
        output.WriteLine(StateHash.Line(scene));
    }

    /// <summary>The longest pause of the collections seen after the warm-up: a hitch the frame figures may hide.</summary>
    private sealed class GcPauses
    {
        private double longest;
        private GCKind longestKind;
        private int longestGeneration;
        private int count;

        private static readonly GCKind[] Kinds = [GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background];
        private readonly long[] lastIndex = new long[Kinds.Length];

        /// <summary>Collections up to now belong to the warm-up.</summary>
        public void Start()
        {
            for (int i = 0; i < Kinds.Length; i++) lastIndex[i] = GC.GetGCMemoryInfo(Kinds[i]).Index;
        }

        public void Add()
        {
            // Only the last collection of each kind is kept by the runtime; between two frames one is usual.
            for (int i = 0; i < Kinds.Length; i++)
            {
                var info = GC.GetGCMemoryInfo(Kinds[i]);
                if (info.Index <= lastIndex[i]) continue;
                lastIndex[i] = info.Index;
                foreach (var p in info.PauseDurations)
                    if (p.TotalMilliseconds > longest) (longest, longestKind, longestGeneration) = (p.TotalMilliseconds, Kinds[i], info.Generation);
                count++;
            }
        }

        public override string ToString() =>
            count == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", the longest pause {longest:0.0} ms ({Name(longestKind)} collection of generation {longestGeneration})");

        private static string Name(GCKind kind) => kind switch
        {
            GCKind.Ephemeral => "an ephemeral",
            GCKind.FullBlocking => "a full blocking",
            _ => "a background",
        };
    }
}
