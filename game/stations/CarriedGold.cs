using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;
using Digsite.Game.Stacking;

namespace Digsite.Game.Stations;

/// <summary>
/// Which entries of the player's stack a gold-taking station may still take, and how a transfer gives the
/// stack back. An entry a station has already thrown stays listed until that station's transfer ends, so
/// it is not carried any more once it has left the player's back or lost its component.
/// </summary>
internal static class CarriedGold
{
    public static bool IsCarried(Player player, Stackable? piece) =>
        piece is not null && !piece.IsDestroyed && piece.stackType == StackableType.Gold
        && piece.Transform.Parent == player.objectKeeper;

    public static bool Any(Player player)
    {
        var stack = player.stackableObjects;
        for (int i = 0; i < stack.Count; i++)
            if (IsCarried(player, stack[i])) return true;
        return false;
    }

    /// <summary>How long a piece left on the back takes to settle into its new slot.</summary>
    public const float SettleSeconds = 0.25f;

    /// <summary>
    /// Takes the pieces this transfer threw out of the player's list, and only those: a piece picked up
    /// meanwhile stays listed, is still on the back and still counted in the balance. What is left settles
    /// to its new slot from the bottom, so a piece that flew to a slot above the thrown ones does not hang
    /// in the air; one still on its pickup flight is redirected.
    /// </summary>
    public static void Drop(Player player, List<Stackable> thrown)
    {
        if (thrown.Count == 0) return;
        var stack = player.stackableObjects;
        int write = 0;
        for (int i = 0; i < stack.Count; i++)
        {
            var s = stack[i];
            if (thrown.Contains(s)) continue;
            stack[write++] = s;
        }
        stack.RemoveRange(write, stack.Count - write);
        thrown.Clear();
        for (int i = 0; i < stack.Count; i++)
        {
            var s = stack[i];
            if (!IsCarried(player, s) || s.Transform.LocalPosition == SlotOf(s, i)) continue;
            s.Scene.Tweens.Kill(s.Transform);
            s.StackToTargetWithOrderOnVertical(player.objectKeeper!, i, SettleSeconds);
        }
    }

    private static Vector3 SlotOf(Stackable s, int index) => new(0f, index * s.stackDistance, 0f);

    /// <summary>The entry at <paramref name="index"/>, or null once the list has become shorter than that.</summary>
    public static Stackable? At(List<Stackable> stack, int index) => index < stack.Count ? stack[index] : null;
}
