using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;

namespace Digsite.Game.Workers;

/// <summary>
/// Creates every worker and warrior minion from its two templates and hands them over: a worker routes
/// itself to a mine or drill, a warrior gets the next warrior number and walks to its waiting point by
/// itself. Keeps no list of what it made. Callers reach it through <see cref="instance"/>.
/// </summary>
public sealed class MinionSpawner : Component
{
    /// <summary>The registered spawner: set before its first frame, never cleared; the last one wins.</summary>
    public static MinionSpawner? instance;

    /// <summary>New workers start turned about the vertical axis by this, whatever the spawn point's rotation.</summary>
    public static readonly Vector3 WorkerStartAngles = new(0f, 180f, 0f);

    /// <summary>The worker template; carries a <see cref="MinionController"/>.</summary>
    public Template? newMinionPrefab;

    /// <summary>The warrior template; carries a <see cref="WarriorController"/>.</summary>
    public Template? warriorPrefab;

    protected override void OnStart() => instance = this;

    /// <summary>Creates a worker at <paramref name="pos"/> and lets it pick the first mine or drill with room.</summary>
    public void SpawnWorkerMinion(Vector3 pos, Destination des)
    {
        var worker = Spawn(pos);
        worker.Init(MinionType.Worker, des);
        worker.Transform.LocalEulerAngles = WorkerStartAngles;
    }

    /// <summary>Creates a worker bound to <paramref name="drill"/>, with no room test.</summary>
    public void SpawnWorkerMinionDrill(Vector3 pos, Destination des, DrillController drill)
    {
        var worker = Spawn(pos);
        worker.Init(MinionType.Worker, des, drill);
        worker.Transform.LocalEulerAngles = WorkerStartAngles;
    }

    /// <summary>Creates a worker bound to <paramref name="mine"/>, with no room test.</summary>
    public void SpawnWorkerMinionMiner(Vector3 pos, Destination des, MineController mine)
    {
        var worker = Spawn(pos);
        worker.Init(MinionType.Worker, des, mine);
        worker.Transform.LocalEulerAngles = WorkerStartAngles;
    }

    private MinionController Spawn(Vector3 pos)
    {
        var template = SetUp.Require(newMinionPrefab, this, "a worker template (newMinionPrefab)");
        var copy = Instantiate(template, pos, Quaternion.Identity);
        return copy.GetComponent<MinionController>()
            ?? throw new InvalidOperationException($"The worker template '{template.Name}' of {Name} has no MinionController.");
    }

    /// <summary>A drill worker at the worker spawn point, if any drill has room; true when one was created.</summary>
    public bool DrillExampleButton()
    {
        var gm = GameManager.Instance;
        if (gm is null || WorkPlaces.FirstDrillWithRoom(gm) is null) return false;
        SpawnWorkerMinion(SpawnPosition(gm), Destination.Drill);
        return true;
    }

    /// <summary>A worker bound to <paramref name="drill"/> at the worker spawn point, with no room test.</summary>
    public void DrillExampleButton(DrillController drill)
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        SpawnWorkerMinionDrill(SpawnPosition(gm), Destination.Drill, drill);
    }

    /// <summary>A mine worker at the worker spawn point, if any mine has room; true when one was created.</summary>
    public bool MinerExampleButton()
    {
        var gm = GameManager.Instance;
        if (gm is null || WorkPlaces.FirstMineWithRoom(gm) is null) return false;
        SpawnWorkerMinion(SpawnPosition(gm), Destination.Miner);
        return true;
    }

    /// <summary>A worker bound to <paramref name="mine"/> at the worker spawn point, with no room test.</summary>
    public void MinerExampleButton(MineController mine)
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        SpawnWorkerMinionMiner(SpawnPosition(gm), Destination.Miner, mine);
    }

    private Vector3 SpawnPosition(GameManager gm) =>
        SetUp.Require(gm.workerSpawnPoint, gm, "a worker spawn point (workerSpawnPoint)").Position;

    /// <summary>
    /// Creates a warrior at the world position of <paramref name="pos"/> (its rotation is not used), marks it
    /// spawned and gives it the next warrior number before its first frame.
    /// </summary>
    public WarriorController SpawnWarriorMinion(Transform pos)
    {
        var template = SetUp.Require(warriorPrefab, this, "a warrior template (warriorPrefab)");
        var copy = Instantiate(template, pos.Position, Quaternion.Identity);
        var warrior = copy.GetComponent<WarriorController>()
            ?? throw new InvalidOperationException($"The warrior template '{template.Name}' of {Name} has no WarriorController.");
        warrior.isSpawned = true;
        var gm = GameManager.Instance;
        if (gm is not null) warrior.index = gm.warriorIndexes++;
        return warrior;
    }
}
