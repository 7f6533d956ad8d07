namespace Digsite.Game.Core;

/// <summary>
/// Tags, object names, animator parameters and method names the game's code compares or calls by name.
/// Kept in one place so a typo is a compile error instead of a silent miss.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    /// <summary>The player's warriors.</summary>
    public const string Minion = "Minion";
    /// <summary>The dirt collection goal (the hopper).</summary>
    public const string Goal = "Goal";
    /// <summary>Rocks that dent where bodies hit them.</summary>
    public const string DeformableMesh = "DeformableMesh";
    /// <summary>Colliders the ragdoll switch leaves alone (the digging tool, the rock deformer).</summary>
    public const string Deformer = "Deformer";
}

/// <summary>Object names the code creates or looks up.</summary>
public static class ObjectNames
{
    public const string Player = "Player";
    /// <summary>A terrain block; the spelling is the one the digging tool compares.</summary>
    public const string DestructableBlock = "DestructableBlock";
}

/// <summary>Animator parameters and layers set by the code.</summary>
public static class AnimParams
{
    public const string Speed = "speed";
    public const string State = "state";
    public const string Attack = "attack";
    public const string Dead = "dead";
    public const string Drill = "drill";
    public const string LevelUp = "levelUp";

    /// <summary>The attack or work layer.</summary>
    public const int ActionLayer = 1;

    /// <summary>"state" values of the work poses on the action layer.</summary>
    public const int DigState = 1, MineState = 2, DrillState = 5;
}

/// <summary>Physics layers the level sets apart (the dead ragdoll's layer is <c>Health.DeadRagdollLayer</c>).</summary>
public static class Layers
{
    /// <summary>The walls along the level's edge, which the player's edge stop looks for.</summary>
    public const int WorldEdge = 8;
}

/// <summary>Methods that animation events, delayed calls and scene bindings call by name.</summary>
public static class Methods
{
    public const string AnimAttackTrigger = "AnimAttackTrigger";
    public const string AnimEndTrigger = "AnimEndTrigger";
    public const string LevelUpStop = "LevelUpStop";
    public const string StartAnimation = "StartAnimation";
    public const string CameraTargetChange = "CameraTargetChange";
    public const string DamagePlayer = "DamagePlayer";
    public const string ActivatePanel = "ActivatePanel";
    public const string FindNewTarget = "FindNewTarget";
    public const string DrillMinionButton = "DrillMinionButton";
    public const string MinerMinionButton = "MinerMinionButton";
    public const string DrillExampleButton = "DrillExampleButton";
    public const string MinerExampleButton = "MinerExampleButton";
}
