using System.Globalization;
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Core;

/// <summary>
/// One number for the state of a game, to tell replays apart: the balances, the counts of objects by name,
/// where every character stands (to the millimetre), the frame count and where the random sequence stands.
/// Two runs with the same seed and input give the same hash; any drift in between shows in it.
/// Everything is read in scene order or sorted, so the hash never depends on the order of a hash table.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Compute(Scene scene)
    {
        var h = new Fnv();
        h.Add(scene.Time.FrameCount);
        h.Add(scene.Time.StepCount);
        h.Add(scene.Random.Seed);
        h.Add(scene.Random.Draws);

        var manager = scene.FindComponent<GameManager>();
        if (manager is not null)
        {
            h.Add(manager.rockBalance);
            h.Add(manager.goldBalance);
            h.Add(manager.warriorIndexes);
            h.Add(manager.enemies.Count);
        }
        var tally = GameTally.Read(scene);
        h.Add(tally.OpenConstructions);
        h.Add(tally.ClosedConstructions);
        h.Add(tally.Workers);
        h.Add(tally.WorkingWorkers);
        h.Add(tally.Warriors);
        h.Add(tally.Enemies);
        h.Add(tally.InhibitorLevel);
        h.Add(tally.PlayerDead ? 1 : 0);

        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in scene.Objects)
        {
            counts.TryGetValue(o.Name, out int n);
            counts[o.Name] = n + 1;
        }
        h.Add(scene.Objects.Count);
        foreach (var (name, n) in counts)
        {
            h.Add(name);
            h.Add(n);
        }

        var characters = new List<Health>();
        scene.FindComponents(characters);
        foreach (var c in characters)
        {
            h.Add(c.Name);
            h.Add(c.isDead ? 1 : 0);
            h.Add(Millimetres(c.Transform.Position));
        }
        var walkers = new List<Vector3>();
        GameTally.WalkersWithoutHealth(scene, walkers);
        foreach (var p in walkers) h.Add(Millimetres(p));
        return h.Value;
    }

    /// <summary>"state hash: " and the hash as 16 hexadecimal digits.</summary>
    public static string Line(Scene scene) => "state hash: " + Compute(scene).ToString("x16", CultureInfo.InvariantCulture);

    private static (long, long, long) Millimetres(Vector3 p) =>
        ((long)MathF.Round(p.X * 1000f), (long)MathF.Round(p.Y * 1000f), (long)MathF.Round(p.Z * 1000f));

    /// <summary>FNV-1a over 64-bit words and strings.</summary>
    private struct Fnv
    {
        private ulong value;
        private bool started;

        public readonly ulong Value => started ? value : Offset;

        public void Add(long v)
        {
            if (!started) { value = Offset; started = true; }
            for (int i = 0; i < 8; i++)
            {
                value ^= (byte)(v >> (i * 8));
                value *= Prime;
            }
        }

        public void Add((long x, long y, long z) p)
        {
            Add(p.x);
            Add(p.y);
            Add(p.z);
        }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (char c in s) Add(c);
        }
    }
}
