using System.Numerics;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The rocks of the level, which the player dents by walking into them: a row south of the start and
/// one west of the sand. The low, mostly buried ones are breakable.
/// </summary>
public static class RocksArea
{
    /// <summary>Where each rock stands, its size, its shape's seed and whether it breaks.</summary>
    public static readonly (Vector3 at, float size, int seed, bool breakable)[] Layout =
    [
        (new(8.5f, 0f, -17.5f), 1.1f, 11, false),
        (new(-2f, 0f, -19.5f), 1.2f, 23, true),
        (new(5.5f, 0f, -21f), 1.4f, 5, true),
        (new(15f, 0f, -21f), 1.4f, 37, false),
        (new(-15f, 0f, -9f), 1.25f, 41, false),
    ];

    public static void Build(LevelContext level)
    {
        foreach (var (at, size, seed, breakable) in Layout)
            Rocks.Place(level.Scene, at, size, seed, breakable, level.Templates.RockBurst);
    }
}
