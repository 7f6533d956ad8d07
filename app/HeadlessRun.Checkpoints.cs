using System.Diagnostics;
using System.Globalization;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Stacking;
using Digsite.Game.Terrain;

namespace Digsite.App;

// Checkpoints of a long headless run (a soak): every so many seconds of game time, how fast the last
// stretch ran, the managed memory after a full collection and what the scene holds, so growth shows.
public static partial class HeadlessRun
{
    private sealed class Checkpoints(float every, TextWriter output)
    {
        private readonly List<(double time, long bytes, int objects)> taken = new();
        private double next = every;
        private long lastWall = Stopwatch.GetTimestamp();
        private double lastClock;

        public int Errors { get; set; }

        public void AfterFrame(Scene scene)
        {
            double now = scene.Time.FrameClock;
            if (now + 1e-6 < next) return;
            next += every;
            long wall = Stopwatch.GetTimestamp();
            double speed = (now - lastClock) / Math.Max(Stopwatch.GetElapsedTime(lastWall, wall).TotalSeconds, 1e-9);
            long bytes = MemoryAfterFullCollection();
            var c = Count(scene);
            taken.Add((now, bytes, scene.ObjectCount));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"checkpoint {now,6:0} s: {speed,5:0} x real time since the last; managed memory {bytes / 1048576.0:0.0} MB after a full collection; "
                + $"{scene.ObjectCount} objects, {scene.ComponentCount} ticking components; {c.warriors} warriors, {c.enemies} enemies, {c.dead} dead lying; "
                + $"{c.clods} clods, {c.gold} gold pieces ({c.hidden} hidden), {c.effects} effects; {Errors} errors"));
            // The collection's own time is not the game's.
            lastWall = Stopwatch.GetTimestamp();
            lastClock = now;
        }

        /// <summary>The first and last checkpoints side by side, when there are two or more.</summary>
        public void Summary()
        {
            if (taken.Count < 2) return;
            var (t0, b0, o0) = taken[0];
            var (t1, b1, o1) = taken[^1];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"checkpoints: managed memory {b0 / 1048576.0:0.0} MB at {t0:0} s, {b1 / 1048576.0:0.0} MB at {t1:0} s ({(b1 - b0) * 100.0 / b0:+0.0;-0.0} %); "
                + $"objects {o0} and {o1}; {Errors} errors"));
        }

        private static long MemoryAfterFullCollection()
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            return GC.GetTotalMemory(forceFullCollection: false);
        }

        private static (int warriors, int enemies, int dead, int clods, int gold, int hidden, int effects) Count(Scene scene)
        {
            int warriors = 0, enemies = 0, dead = 0, clods = 0, gold = 0, hidden = 0, effects = 0;
            foreach (var o in scene.Objects)
            {
                if (o.GetComponent<Health>() is { } h)
                {
                    if (h.isDead) dead++;
                    else if (h.isMinion) warriors++;
                    else if (h.isEnemy) enemies++;
                }
                if (o.GetComponent<Dirt>() is not null) clods++;
                if (o.GetComponent<Stackable>() is not null)
                {
                    gold++;
                    if (!o.ActiveSelf) hidden++;
                }
                // Effects copied at run time are roots or hang under a spawn point; the level's own are counted too.
                if (o.GetComponent<ParticleEmitter>() is not null) effects++;
            }
            return (warriors, enemies, dead, clods, gold, hidden, effects);
        }
    }
}
