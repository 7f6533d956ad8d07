using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Core;

// Waves: one starts when the spawner's wave clock goes back to zero; the enemies that join the game after
// that belong to it, and it is cleared once all of them are dead and its last one has had time to come.
public sealed partial class MilestoneLog
{
    /// <summary>Long enough for the slowest wave to have brought its last enemy.</summary>
    private const double WaveArrivalSeconds = EnemySpawner.MaxEnemiesExclusive * EnemySpawner.MaxSpawnWait + 0.5;

    private EnemySpawner? spawner;
    private float lastWaveClock;
    private int wavesStarted, wavesCleared;
    private readonly List<double> waveStarts = new();
    private readonly List<Enemy> waveEnemies = new();
    private readonly List<int> waveOfEnemy = new();

    public int WavesStarted => wavesStarted;
    public int WavesCleared => wavesCleared;

    private void WatchWaves()
    {
        if (spawner.Exists())
        {
            if (spawner!.Enabled && spawner.timer < lastWaveClock)
            {
                wavesStarted++;
                waveStarts.Add(Time.FrameClock);
                Note($"wave {wavesStarted} started");
            }
            lastWaveClock = spawner.timer;
        }
        if (wavesStarted == 0 || manager is null) return;
        foreach (var e in manager.enemies)
        {
            if (!e.Exists() || waveEnemies.Contains(e)) continue;
            waveEnemies.Add(e);
            waveOfEnemy.Add(wavesStarted);
        }
        // Waves end in order: a later wave counts as cleared only after the ones before it.
        while (wavesCleared < wavesStarted && WaveOver(wavesCleared + 1))
        {
            wavesCleared++;
            Note($"wave {wavesCleared} cleared");
            for (int i = waveEnemies.Count - 1; i >= 0; i--)
            {
                if (waveOfEnemy[i] != wavesCleared) continue;
                waveEnemies.RemoveAt(i);
                waveOfEnemy.RemoveAt(i);
            }
        }
    }

    private bool WaveOver(int wave)
    {
        if (Time.FrameClock - waveStarts[wave - 1] < WaveArrivalSeconds) return false;
        bool any = false;
        for (int i = 0; i < waveEnemies.Count; i++)
        {
            if (waveOfEnemy[i] != wave) continue;
            any = true;
            if (Alive(waveEnemies[i])) return false;
        }
        return any;
    }

    private static bool Alive(Enemy e) => e.Exists() && e.GetComponent<Health>() is { isDead: false };
}
