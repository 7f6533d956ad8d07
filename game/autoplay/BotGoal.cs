using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>What the bot is about; each has its own rule for when it is done.</summary>
public enum BotTask
{
    Idle,
    Dig,
    Collect,
    OpenConstruction,
    BuyWorkers,
    ForgeWarriors,
    BuyAtStore,
    FeedInhibitor,
    Fight,
    Evade,
    RubRocks,
}

/// <summary>
/// One decision: walk to <see cref="Target"/> at <see cref="Pace"/> and, with <see cref="Hold"/>, stand
/// there (a station acts while the player stays in its zone). <see cref="Subject"/> is the station or
/// piece the goal is about, so a new decision about the same thing keeps the path.
/// </summary>
internal struct BotGoal
{
    public BotTask Task;
    public Vector3 Target;
    public float Arrive;
    public float Pace;
    public bool Hold;
    public Component? Subject;

    /// <summary>A button to tap once the player has stood at the target a moment (a station's panel grows first).</summary>
    public Button? Press;

    public static BotGoal Idle(Vector3 at) => new() { Task = BotTask.Idle, Target = at, Arrive = 0.5f, Pace = 0f, Hold = true };

    public static BotGoal WalkTo(BotTask task, Vector3 target, float pace = 1f, float arrive = 0.3f) =>
        new() { Task = task, Target = target, Arrive = arrive, Pace = pace };

    public static BotGoal StandIn(BotTask task, Component station, Vector3 zone) =>
        new() { Task = task, Target = zone, Arrive = 0.35f, Pace = 1f, Hold = true, Subject = station };
}
