/*
 * Tests particle emitters, frame statistics, generated textures and the shadow budget, each in its
 * own class. The emitter tests step a Scene through simulated seconds and count live particles.
 * The others need no scene: they feed numbers or descriptions straight in and check the result.
 * FrameStats and ShadowBudget build up state from call to call, so the order of the samples is
 * part of what is tested.
 */
using System.Reflection;
using System.Numerics;
using Digsite.Desktop;
using Digsite.Desktop.Rendering;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Tests.Desktop;

public class ParticleEmitterTests
{
    [Fact]
    public void OneShotBurstLivesItsLifetimeThenRemovesItsObject()
    {
        var scene = new Scene();
        var fx = scene.CreateObject("Spawn FX", new Vector3(1, 0, 2));
        var e = fx.AddComponent(Effects.Spawn());
        // The whole burst exists as soon as the component is added, before any frame has run.
        Assert.Equal(40, e.Count);
        foreach (var p in e.Particles) Assert.True(Vector3.Distance(p.Position, new Vector3(1, 0, 2)) <= e.Radius + 1e-4f);
        // The extra 0.1 s takes the run past the longest-lived particle, after which the object
        // must be gone.
        scene.RunSeconds(e.MaxLifetime + 0.1f);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void RateEmitsWhileOnAndStorageNeverGrowsPastItsLimit()
    {
        var scene = new Scene();
        // At 600 a second, one second would give 600 particles. None dies within its 5 s lifetime,
        // so only the limit of 50 holds the count down.
        var e = scene.CreateObject("Spray").AddComponent(new ParticleEmitter { Rate = 600, MaxParticles = 50, MinLifetime = 5, MaxLifetime = 5 });
        // Emission is off until switched on, so a rate alone produces nothing.
        scene.RunSeconds(0.5f);
        Assert.Equal(0, e.Count);
        e.Emitting = true;
        scene.RunSeconds(1f);
        Assert.Equal(50, e.Count);
        e.Emitting = false;
        // Just longer than the 5 s lifetime, so even particles born last have died.
        scene.RunSeconds(5.1f);
        Assert.Equal(0, e.Count);
        Assert.False(e.SceneObject.IsDestroyed); // only one-shot effects remove themselves
    }

    [Fact]
    public void EffectsDoNotShiftTheGamesRandomSequence()
    {
        // Both runs use the same seed and duration, so the next draw matches only if the effect
        // took no numbers from scene.Random.
        int Draws(bool withEffect)
        {
            var scene = new Scene(seed: 5);
            if (withEffect) scene.CreateObject("fx").AddComponent(Effects.LevelUp());
            scene.RunSeconds(0.5f);
            return scene.Random.Range(0, 1_000_000);
        }
        Assert.Equal(Draws(false), Draws(true));
    }
}

public class FrameTimingTests
{
    [Fact]
    public void PercentilesUseTheNearestRank()
    {
        // The values 1 to 100 make the nth percentile equal n, and the reversed order shows that
        // the input need not be sorted.
        var samples = Enumerable.Range(1, 100).Select(i => (float)i).Reverse().ToList();
        Assert.Equal(50f, FrameStats.Percentile(samples, 50));
        Assert.Equal(99f, FrameStats.Percentile(samples, 99));
        Assert.Equal(100f, FrameStats.Percentile(samples, 100));
        // An empty list gives 0 instead of failing.
        Assert.Equal(0f, FrameStats.Percentile(new List<float>(), 50));
    }

    [Fact]
    public void The_summary_counts_hitches_and_says_when_they_came_and_which_phase_took_the_time()
    {
        var stats = new FrameStats();
        // The arguments are total, update, physics and render milliseconds, as the expected text
        // below shows.
        stats.Add(10f, 1f, 1f, 8f);
        stats.Add(40f, 30f, 1f, 9f);
        // A frame of exactly 33 ms is not counted as a hitch.
        stats.Add(33f, 1f, 1f, 31f);
        stats.Add(50f, 1f, 45f, 4f);
        var line = stats.Summary("").Split('\n').Single(l => l.StartsWith("frames over"));
        // Times are running totals that include the frame itself: 10 + 40 = 50 ms gives 0.05 s,
        // and adding 33 + 50 makes 133 ms, shown as 0.13 s.
        Assert.Equal("frames over 33 ms: 2: #2 at 0.05 s: 40.0 (update 30.0, physics 1.0, render 9.0); #4 at 0.13 s: 50.0 (update 1.0, physics 45.0, render 4.0)", line);

        var smooth = new FrameStats();
        smooth.Add(16f, 1f, 1f, 14f);
        Assert.Contains("frames over 33 ms: 0\n", smooth.Summary(""));
    }
}

public class TextureGeneratorTests
{
    public static TheoryData<string> GameTextures()
    {
        var names = new TheoryData<string>();
        // Reflection makes a case of each public static TextureDescription field, so a texture
        // added there is tested without a change here.
        foreach (var f in typeof(Textures).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.FieldType == typeof(TextureDescription)) names.Add(f.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(GameTextures))]
    public void TexturesHaveAPatternAndTileWithoutVisibleSeams(string name)
    {
        var description = (TextureDescription)typeof(Textures).GetField(name)!.GetValue(null)!;
        var px = TextureGenerator.Generate(description);
        int n = TextureGenerator.Size;
        Assert.Equal(n * n * 4, px.Length);
        // Reads the second of a pixel's four bytes as its brightness.
        int L(int x, int y) => px[(y * n + x) * 4 + 1];
        var values = new HashSet<int>();
        double seamStep = 0, innerStep = 0;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++) values.Add(L(x, y));
            // Last column against first, the pair that meets when the texture repeats sideways.
            seamStep += Math.Abs(L(n - 1, y) - L(0, y));
            // Two inner steps are summed per row against one seam step, so the limit below is
            // twice the average inner step plus 2 levels a row.
            innerStep += Math.Abs(L(n / 2 - 1, y) - L(n / 2, y)) + Math.Abs(L(n / 4 - 1, y) - L(n / 4, y));
        }
        Assert.True(values.Count > 1, "a flat texture");
        // The step across the wrap-around is no bigger than typical steps inside the picture.
        Assert.True(seamStep <= innerStep + n * 2, $"seam {seamStep} against inside {innerStep / 2}");
        Assert.True(px.Where((_, i) => i % 4 == 1).Average(b => b) > 120, "textures are light so materials can tint them");
    }
}

public class ShadowBudgetTests
{
    /// <summary>
    /// Fills one whole window with the same frame time and returns only the last decision: true or
    /// false to switch, null to leave things alone.
    /// </summary>
    private static bool? Feed(ShadowBudget budget, float ms, bool on)
    {
        bool? last = null;
        for (int i = 0; i < ShadowBudget.Window; i++) last = budget.Decide(ms, on);
        return last;
    }

    [Fact]
    public void ShadowsGoOffAfterSlowFramesAndComeBackOnlyWhenFramesAreFastAgain()
    {
        // The same budget is kept through the four feeds because it must remember that it turned
        // the shadows off itself. A new one given 5 ms with shadows off answers null, though 7 ms
        // was fast enough here.
        var budget = new ShadowBudget();
        Assert.Null(Feed(budget, 8f, on: true));
        Assert.False(Feed(budget, 20f, on: true));
        Assert.Null(Feed(budget, 12f, on: false));   // in between: stays off, no flicker
        Assert.True(Feed(budget, 7f, on: false));
        // Shadows switched off by someone else are not switched back on.
        Assert.Null(Feed(new ShadowBudget(), 5f, on: false));
    }
}
