using System.Numerics;

namespace Digsite.Game.Level.Areas;

/// <summary>The rocks of the level: for now the boulders beside the sand.</summary>
public static class RocksArea
{
    public static void Build(LevelContext level)
    {
        Props.Boulder(level.Scene, new Vector3(13f, 0f, -6f), new Vector3(1.6f, 1.1f, 1.3f));
        Props.Boulder(level.Scene, new Vector3(-15f, 0f, -9f), new Vector3(1.2f, 0.9f, 1.4f));
    }
}
