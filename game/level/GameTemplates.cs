using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>
/// The templates one scene copies at run time, built once when the level is built and handed to whatever
/// places or spawns them. Each template's builder lives in its own file as a static <c>Create</c>; a new
/// kind of thing to spawn is one property here and one file.
/// </summary>
public sealed class GameTemplates
{
    public GameTemplates(Scene scene)
    {
        Dirt = DirtTemplate.Create();
        GoldPiece = Level.GoldPiece.Create();
        TrainingDummy = Level.TrainingDummy.Create();
        Worker = WorkerTemplate.Create();
        SpawnEffect = SpawnEffectTemplate.Create();
        RockBurst = RockBurstTemplate.Create();
        // The player's digging tool throws the dirt clods of this same set.
        Player = PlayerTemplate.Create(scene.Input.Joystick, Dirt);
        Enemy = EnemyTemplate.Create();
        Warrior = WarriorTemplate.Create();
    }

    public Template Player { get; }
    public Template GoldPiece { get; }
    public Template Dirt { get; }
    public Template TrainingDummy { get; }
    public Template Worker { get; }
    public Template Enemy { get; }
    public Template Warrior { get; }

    /// <summary>Shown where a forged warrior appears.</summary>
    public Template SpawnEffect { get; }

    /// <summary>Chips and a rumble where a breakable rock breaks.</summary>
    public Template RockBurst { get; }
}
