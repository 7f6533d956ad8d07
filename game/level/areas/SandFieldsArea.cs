namespace Digsite.Game.Level.Areas;

/// <summary>The diggable sand in front of the start, with its dirt hopper.</summary>
public static class SandFieldsArea
{
    public static void Build(LevelContext level) =>
        level.StartSand = SandField.Build(level.Scene, FirstLevel.SandOrigin, FirstLevel.SandColumns, FirstLevel.SandRows, goalPosition: FirstLevel.GoalPosition);
}
