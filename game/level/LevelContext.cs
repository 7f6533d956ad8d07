using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Level;

/// <summary>
/// What the area builders of one level share: the scene, its templates, the game manager and HUD, and the
/// pieces one area places that a later one wires to (the player, the start sand field).
/// </summary>
public sealed class LevelContext
{
    private Player? player;
    private SandFieldParts? startSand;

    public LevelContext(Scene scene, GameTemplates templates, GameManager manager, CanvasManager hud)
    {
        Scene = scene;
        Templates = templates;
        Manager = manager;
        Hud = hud;
    }

    public Scene Scene { get; }
    public GameTemplates Templates { get; }
    public GameManager Manager { get; }
    public CanvasManager Hud { get; }

    /// <summary>The player, once the start area has placed it.</summary>
    public Player Player
    {
        get => player ?? throw new InvalidOperationException("The player is placed by the start area; an area built before it cannot use it.");
        set => player = value;
    }

    /// <summary>The sand field at the start, once the sand fields area has built it.</summary>
    public SandFieldParts StartSand
    {
        get => startSand ?? throw new InvalidOperationException("The start sand is built by the sand fields area; an area built before it cannot use it.");
        set => startSand = value;
    }
}
