namespace Digsite.Game.Level.Areas;

/// <summary>
/// The diggable sand: the start field in front of the player with its dirt hopper, and the far field
/// beyond the tutorial wall, twice as wide and nearly twice as long, whose clods fly into the same hopper.
/// </summary>
public static class SandFieldsArea
{
    public static void Build(LevelContext level)
    {
        level.StartSand = SandField.Build(level.Scene, FirstLevel.SandOrigin, FirstLevel.SandColumns, FirstLevel.SandRows, goalPosition: FirstLevel.GoalPosition);
        // Its clearing opens the front edge toward the fallen wall, a way in from the base.
        level.FarSand = SandField.Build(level.Scene, FirstLevel.FarSandOrigin, FirstLevel.FarSandColumns, FirstLevel.FarSandRows, withHopper: false);
    }
}
