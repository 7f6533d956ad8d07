using System.Globalization;
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Workers;

/// <summary>
/// A rock drill. One worker drills here; every 3 s while it has it, the rock balance rises by
/// v × v, where v = workers × <see cref="multiplier"/> (v balance changes of v each: +25 with the default),
/// and the indicator rises above the drill and vanishes.
/// </summary>
public sealed class DrillController : Component
{
    public const float CycleSeconds = 3f;

    /// <summary>Local height the indicator rises to, in its parent's units, over <see cref="RiseSeconds"/>.</summary>
    public const float RiseHeight = 250f;
    public const float RiseSeconds = 1f;

    /// <summary>Where the worker walks to and stands while drilling.</summary>
    public Transform? stopPoint;

    /// <summary>Accepted workers; never shrinks.</summary>
    public List<MinionController> myMinions;

    /// <summary>Workers sent here that have not arrived yet; the room test counts them.</summary>
    public List<MinionController> minionsOnTheWay;

    /// <summary>Places for workers; fixed.</summary>
    public int maxMinion;

    /// <summary>Shows count/capacity; its parent is the panel hidden once the drill is full.</summary>
    public Text? minionNumberText;

    /// <summary>The indicator shown rising at each production; hidden between them.</summary>
    public Transform? dirtNumberCanvas;

    /// <summary>Rock factor.</summary>
    public int multiplier;

    /// <summary>The drill machine; its "drill" trigger starts it when the worker arrives.</summary>
    public Animator? drillAnimator;

    private Routine? work;
    private readonly Action indicatorDone;

    public DrillController()
    {
        myMinions = new List<MinionController>();
        minionsOnTheWay = new List<MinionController>(1);
        maxMinion = 1;
        multiplier = 5;
        indicatorDone = HideIndicator;
    }

    /// <summary>True while accepted workers and workers on their way leave a place free.</summary>
    public bool HasRoom() => myMinions.Count + minionsOnTheWay.Count < maxMinion;

    /// <summary>Counts <paramref name="min"/> as on its way here until it arrives.</summary>
    public void ExpectMinion(MinionController min)
    {
        if (!minionsOnTheWay.Contains(min)) minionsOnTheWay.Add(min);
    }

    /// <summary>An arriving worker reports; a full drill refuses it silently, the first one starts the drill.</summary>
    public void AddMiner(MinionController min)
    {
        minionsOnTheWay.Remove(min);
        if (myMinions.Count >= maxMinion) return;
        myMinions.Add(min);
        int count = myMinions.Count;
        SetUp.Require(minionNumberText, this, "a worker count label (minionNumberText)").Value =
            count.ToString(CultureInfo.InvariantCulture) + "/" + maxMinion.ToString(CultureInfo.InvariantCulture);
        if (count != 1) return;
        work = StartRoutine(DrillWorkOperation());
        SetUp.Require(drillAnimator, this, "the drill machine's animator (drillAnimator)").SetTrigger(AnimParams.Drill);
    }

    private IEnumerator<Wait> DrillWorkOperation()
    {
        while (Enabled)
        {
            yield return Wait.Seconds(CycleSeconds);
            CustomUpdate();
        }
    }

    /// <summary>One production: hides the panel of a full drill, adds the rock, shows the indicator (also when nothing was added).</summary>
    internal void CustomUpdate()
    {
        int count = myMinions.Count;
        if (count == 0) return;
        if (count == maxMinion) minionNumberText?.Transform.Parent?.SceneObject.SetActive(false);
        int v = count * multiplier;
        var gm = GameManager.Instance;
        if (gm is not null)
            for (int i = 0; i < v; i++) gm.UpdateRockBalance(v);
        var indicator = SetUp.Require(dirtNumberCanvas, this, "a rising indicator (dirtNumberCanvas)");
        indicator.SceneObject.SetActive(true);
        var p = indicator.LocalPosition;
        indicator.LocalMoveTo(new Vector3(p.X, RiseHeight, p.Z), RiseSeconds).OnComplete(indicatorDone);
    }

    private void HideIndicator()
    {
        if (dirtNumberCanvas is null) return;
        dirtNumberCanvas.SceneObject.SetActive(false);
        dirtNumberCanvas.LocalPosition = Vector3.Zero;
    }

    /// <summary>True while the production cycle runs (from the accepted worker until the drill is disabled).</summary>
    public bool IsWorking => work is { IsRunning: true };
}
