using System.Globalization;
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Workers;

/// <summary>
/// A gold mine. Up to three workers report here on arrival; every 3 s while it has workers, each worker
/// makes <see cref="multiplier"/> gold pieces that jump into the free slots of <see cref="goldPoints"/>.
/// Pieces that find no free slot are not made. The pieces can be picked up only once they have landed.
/// </summary>
public sealed class MineController : Component
{
    public const float CycleSeconds = 3f;
    public const float PlaceSeconds = 1f;
    public const float JumpSeconds = 0.5f;
    public const float JumpPower = 3f;

    /// <summary>The gold piece made at each production; its collider is switched on when it lands.</summary>
    public Template? goldObject;

    /// <summary>Scratch: the slot found for the piece being made.</summary>
    public Transform? goldPoint;

    public GoldPoints? goldPoints;

    /// <summary>Where workers walk to.</summary>
    public Transform? stopPoint;

    /// <summary>The k-th accepted worker (from 1) works at element k − 1; needs as many as <see cref="maxMinion"/>.</summary>
    public Transform[] workPoints;

    /// <summary>Shows count/capacity; its parent is the panel hidden once the mine is full.</summary>
    public Text? minionNumberText;

    /// <summary>Places for workers; fixed.</summary>
    public int maxMinion;

    /// <summary>Accepted workers in order of arrival; never shrinks.</summary>
    public List<MinionController> myMinions;

    /// <summary>
    /// Workers sent here that have not arrived yet. The room test counts them, so workers bought in a row
    /// go to places that will still take them instead of all heading for the first one.
    /// </summary>
    public List<MinionController> minionsOnTheWay;

    /// <summary>Gold pieces per worker and cycle.</summary>
    public int multiplier;

    private Routine? work;

    public MineController()
    {
        workPoints = [];
        maxMinion = 3;
        myMinions = new List<MinionController>();
        minionsOnTheWay = new List<MinionController>(3);
        multiplier = 1;
    }

    /// <summary>True while accepted workers and workers on their way leave a place free.</summary>
    public bool HasRoom() => myMinions.Count + minionsOnTheWay.Count < maxMinion;

    /// <summary>Counts <paramref name="min"/> as on its way here until it arrives.</summary>
    public void ExpectMinion(MinionController min)
    {
        if (!minionsOnTheWay.Contains(min)) minionsOnTheWay.Add(min);
    }

    /// <summary>
    /// An arriving worker reports. A full mine refuses it silently; otherwise it is counted, the label shows
    /// the new count, the worker walks to its work place in 1 s and then faces the mine, and the first
    /// worker starts the production cycle.
    /// </summary>
    public void AddMiner(MinionController min)
    {
        minionsOnTheWay.Remove(min);
        if (myMinions.Count >= maxMinion) return;
        myMinions.Add(min);
        int count = myMinions.Count;
        SetUp.Require(minionNumberText, this, "a worker count label (minionNumberText)").Value =
            count.ToString(CultureInfo.InvariantCulture) + "/" + maxMinion.ToString(CultureInfo.InvariantCulture);
        var place = workPoints[count - 1];
        var worker = min.Transform;
        var mine = Transform;
        worker.MoveTo(place.Position, PlaceSeconds).OnComplete(() =>
        {
            var p = mine.Position;
            worker.LookAt(new Vector3(p.X, 0f, p.Z));
        });
        if (count == 1) work = StartRoutine(MiningWorkOperation());
    }

    private IEnumerator<Wait> MiningWorkOperation()
    {
        while (Enabled)
        {
            yield return Wait.Seconds(CycleSeconds);
            CustomUpdate();
        }
    }

    /// <summary>One production: hides the panel of a full mine, then makes count × multiplier pieces while slots are free.</summary>
    internal void CustomUpdate()
    {
        int count = myMinions.Count;
        if (count == 0) return;
        if (count == maxMinion) minionNumberText?.Transform.Parent?.SceneObject.SetActive(false);
        int n = count * multiplier;
        if (n < 1) return;
        var slots = SetUp.Require(goldPoints, this, "gold slots (goldPoints)");
        var template = SetUp.Require(goldObject, this, "a gold piece template (goldObject)");
        for (int i = 0; i < n; i++)
        {
            if (!slots.IsEmpty(out goldPoint)) return;
            MakePiece(template, goldPoint!);
        }
    }

    private void MakePiece(Template template, Transform slot)
    {
        var piece = Instantiate(template, Transform.Position, Quaternion.Identity, slot);
        var t = piece.Transform;
        t.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        // Off until it lands, whatever the template says: a piece in flight is not to be taken.
        var collider = piece.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        t.PunchScale(t.LocalScale * 1.05f, 1f, vibrato: 0, elasticity: 1f);
        t.LocalJumpTo(Vector3.Zero, JumpPower, 1, JumpSeconds).OnComplete(() =>
        {
            if (collider is not null) collider.Enabled = true;
        });
    }

    /// <summary>True while the production cycle runs (from the first accepted worker until the mine is disabled).</summary>
    public bool IsWorking => work is { IsRunning: true };
}
