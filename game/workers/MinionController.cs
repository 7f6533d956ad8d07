using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Workers;

/// <summary>
/// A worker minion. Sent by the spawner to a mine or a drill, it walks there on the navigation surface,
/// and in the physics step in which it arrives it takes its working pose, switches off its collider and
/// its agent, and reports to the place, which places and counts it. It never moves by itself again.
/// </summary>
public sealed class MinionController : Component
{
    public const float WalkAnimSpeed = 4f;
    public const float TurnSeconds = 0.5f;

    /// <summary>Facing of a worker at a drill.</summary>
    public static readonly Vector3 DrillFacing = new(0f, -180f, 0f);

    public NavAgent? navMeshAgent;
    public Animator? animator;

    /// <summary>The pickaxe in the worker's hand, shown when it starts work at a mine.</summary>
    public SceneObject? pickaxe;

    /// <summary><see cref="Destination.Miner"/> or <see cref="Destination.Drill"/> while walking; <see cref="Destination.StopAction"/> once arrived or when never sent.</summary>
    public Destination myDestination;

    public MineController? myMineController;
    public DrillController? myDrillController;

    public MinionController()
    {
        // Idle until sent: a worker that Init found no place for never runs an arrival.
        myDestination = Destination.StopAction;
    }

    /// <summary>
    /// Sends the worker to the first mine (<see cref="Destination.Miner"/>) or drill (<see cref="Destination.Drill"/>)
    /// with room, counting the workers already on their way there; with none, or another destination, it stays idle.
    /// </summary>
    public void Init(MinionType type, Destination des)
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (des == Destination.Drill)
        {
            var drill = WorkPlaces.FirstDrillWithRoom(gm);
            if (drill is not null) Init(type, des, drill);
        }
        else if (des == Destination.Miner)
        {
            var mine = WorkPlaces.FirstMineWithRoom(gm);
            if (mine is not null) Init(type, des, mine);
        }
    }

    /// <summary>Sends the worker to <paramref name="drill"/> without a room test.</summary>
    public void Init(MinionType type, Destination des, DrillController drill)
    {
        myDrillController = drill;
        drill.ExpectMinion(this);
        Movement(des, StopPointOf(drill.stopPoint, drill));
    }

    /// <summary>Sends the worker to <paramref name="mine"/> without a room test.</summary>
    public void Init(MinionType type, Destination des, MineController mine)
    {
        myMineController = mine;
        mine.ExpectMinion(this);
        Movement(des, StopPointOf(mine.stopPoint, mine));
    }

    private static Vector3 StopPointOf(Transform? stopPoint, Component place) =>
        SetUp.Require(stopPoint, place, "a stop point for its workers").Position;

    private void Movement(Destination des, Vector3 pos)
    {
        myDestination = des;
        SetUp.Require(navMeshAgent, this, "a navigation agent (navMeshAgent)").Destination = pos;
        SetUp.Require(animator, this, "an animator").SetFloat(AnimParams.Speed, WalkAnimSpeed);
    }

    /// <summary>Arrived: strictly inside the stopping distance, no path pending, arrival not handled yet.</summary>
    internal bool CheckPathFinish()
    {
        var agent = navMeshAgent!;
        return agent.RemainingDistance < agent.StoppingDistance && !agent.PathPending && myDestination != Destination.StopAction;
    }

    protected override void OnPhysicsStep()
    {
        if (navMeshAgent is null || !navMeshAgent.IsActiveAndEnabled) return;
        if (!CheckPathFinish()) return;
        var arrived = myDestination;
        myDestination = Destination.StopAction;
        if (arrived == Destination.Drill) PathCompletedDrill();
        else if (arrived == Destination.Miner) PathCompletedMiner();
    }

    private void PathCompletedMiner()
    {
        if (myMineController is null) return;
        StartWorkPose(AnimParams.MineState);
        DisableOwnCollider();
        SetUp.Require(pickaxe, this, "a pickaxe").SetActive(true);
        navMeshAgent!.Enabled = false;
        myMineController.AddMiner(this);
    }

    private void PathCompletedDrill()
    {
        if (myDrillController is null) return;
        StartWorkPose(AnimParams.DrillState);
        Transform.LocalRotateTo(DrillFacing, TurnSeconds);
        Transform.MoveTo(StopPointOf(myDrillController.stopPoint, myDrillController), TurnSeconds);
        DisableOwnCollider();
        navMeshAgent!.Enabled = false;
        myDrillController.AddMiner(this);
    }

    private void StartWorkPose(int state)
    {
        navMeshAgent!.Speed = 0f;
        var anim = animator!;
        anim.SetLayerWeight(AnimParams.ActionLayer, 1f);
        anim.SetFloat(AnimParams.Speed, 0f);
        anim.SetInteger(AnimParams.State, state);
    }

    private void DisableOwnCollider()
    {
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
    }
}
