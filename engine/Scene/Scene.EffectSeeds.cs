namespace Digsite.Engine;

public sealed partial class Scene
{
    private int effectSeeds;

    /// <summary>
    /// Seeds for the random sources of effects (particles), which must not draw from <see cref="Random"/>:
    /// a new sequence from the scene's seed, one per call.
    /// </summary>
    internal int NextEffectSeed() => unchecked(Random.Seed * 7919 + ++effectSeeds * 104729);
}
