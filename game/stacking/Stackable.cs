using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Stacking;

/// <summary>
/// A collectible piece. When the player walks into it, it flies onto the top of the stack on the player's
/// back and the gold balance rises by 1; its trigger box is switched off, so it is picked up once.
/// Stations send pieces away again with one of the jumps. All motion is tweened in the local space of
/// the piece's new parent.
/// </summary>
public sealed partial class Stackable : Component
{
    public const float PickupDuration = 0.5f;

    public StackableType stackType;

    /// <summary>Spacing of the stack: slot i rests at height i × stackDistance.</summary>
    public float stackDistance;

    /// <summary>Designer note; not used while the game runs.</summary>
    public string Notes;

    public Stackable()
    {
        stackType = StackableType.Gold;
        stackDistance = 0.8f;
        Notes = "The box collider of this piece must be a trigger volume, or the player cannot collect it.\n"
              + "Check its size once it is a trigger: the player picks the piece up when its volume touches it.";
    }

    /// <summary>Flies to slot <paramref name="order"/> of <paramref name="target"/>, taking on the target's local rotation.</summary>
    public void StackToTargetWithOrderOnVertical(Transform target, int order, float duration)
    {
        Transform.SetParent(target, keepWorldPose: true);
        Transform.LocalMoveTo(SlotPosition(order), duration);
        Transform.LocalRotateTo(target.LocalEulerAngles, duration, RotateMode.Fast);
    }

    /// <summary>Jumps to slot <paramref name="order"/> of <paramref name="target"/>; on landing a piece that still carries this component turns into a warrior.</summary>
    public void StackToTargetWithJump(Transform target, int order, float duration) =>
        Jump(target, order, duration).OnComplete(() => CompleteWarriorForging());

    /// <summary>Jumps to slot <paramref name="order"/> of <paramref name="target"/> and is destroyed on landing.</summary>
    public void StackToTargetWithJumpp(Transform target, int order, float duration) =>
        Jump(target, order, duration).OnComplete(() => Destroy(SceneObject));

    private Tween Jump(Transform target, int order, float duration)
    {
        Transform.SetParent(target, keepWorldPose: true);
        Transform.LocalRotateTo(new Vector3(0f, 90f, 0f), duration, RotateMode.Fast);
        Transform.ScaleTo(new Vector3(0.75f), duration);
        return Transform.LocalJumpTo(SlotPosition(order), 4f, 1, duration);
    }

    private Vector3 SlotPosition(int order) => new(0f, stackDistance * order, 0f);

    /// <summary>Turns a piece that landed at the warrior forge into a new warrior of the player.</summary>
    partial void CompleteWarriorForging();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        // Two of the player's colliders may enter in the same step; the first one takes the piece.
        var box = SetUp.RequireComponent<BoxCollider>(this);
        if (!box.Enabled) return;
        box.Enabled = false;
        var player = other.SceneObject.GetComponent<Player>()
            ?? throw new InvalidOperationException($"'{other.Name}' is tagged \"Player\" but has no Player component to take the piece '{Name}'.");
        var keeper = SetUp.Require(player.objectKeeper, player, "an object keeper on its back");
        StackToTargetWithOrderOnVertical(keeper, player.stackableObjects.Count, PickupDuration);
        player.AddStackAble(this);
        GameManager.Instance?.UpdateGoldBalance(1);
        GameSounds.Play(Scene, GameSounds.Gold);
    }
}
