using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Players;

/// <summary>
/// Keeps the player's floating labels (level, health bar, power-up sign) clear of the stack on its back.
/// The stack grows upward from the back, soon taller than the view above the player has room for, so once
/// its top would come within <see cref="clearance"/> of the lowest label the labels step aside instead:
/// <see cref="sideDistance"/> to the side of the screen away from the stack, at their own height. They glide
/// there in world axes, so a turn of the player (which turns at once) does not swing them round.
/// </summary>
public sealed class StackLabels : Component
{
    /// <summary>The stack counts as on one side of the player once it stands this far from the centre across the view.</summary>
    private const float SideDeadZone = 0.15f;

    /// <summary>The pieces' own spacing, for a top piece whose component has gone (a store keeps such entries a while).</summary>
    private const float FallbackSpacing = 0.8f;

    public Player? player;

    /// <summary>The label objects, children of the player, moved together.</summary>
    public Transform[] labels = [];

    /// <summary>Height of one carried piece above its slot.</summary>
    public float pieceHeight;

    /// <summary>
    /// Room kept between the top piece and the lowest label above the player. The stack stands behind the
    /// player's centre, nearer the camera or further from it as the player turns, so it takes more than a
    /// hair to clear on screen.
    /// </summary>
    public float clearance;

    /// <summary>How far beside the player's centre the labels stand: a piece's half width plus the widest label's.</summary>
    public float sideDistance;

    /// <summary>Approximate seconds the labels take to reach a new place.</summary>
    public float smoothTime;

    private Vector3[] basePositions = [];
    private float lowestBase;
    private Vector3 offset;
    private float side = 1f;

    public StackLabels()
    {
        pieceHeight = 0.6f;
        clearance = 0.6f;
        sideDistance = 1.7f;
        smoothTime = 0.12f;
    }

    /// <summary>Where the labels stand now relative to their own places, in world axes.</summary>
    public Vector3 Offset => offset;

    protected override void OnStart()
    {
        SetUp.Require(player, this, "a player");
        SetUp.Require(player!.objectKeeper, this, "the player's stack anchor");
        basePositions = new Vector3[labels.Length];
        lowestBase = float.PositiveInfinity;
        for (int i = 0; i < labels.Length; i++)
        {
            basePositions[i] = labels[i].LocalPosition;
            lowestBase = MathF.Min(lowestBase, basePositions[i].Y);
        }
    }

    protected override void OnLateUpdate()
    {
        var target = Vector3.Zero;
        if (StackTop() + clearance > lowestBase)
        {
            var right = ViewRight();
            float stackSide = Vector3.Dot(player!.objectKeeper!.Position - Transform.Position, right);
            // Straight toward or away from the camera the stack leaves both sides free: keep the side there is.
            if (stackSide > SideDeadZone) side = -1f;
            else if (stackSide < -SideDeadZone) side = 1f;
            target = right * (side * sideDistance);
        }
        float k = smoothTime > 0f ? 1f - MathF.Exp(-Time.DeltaTime / smoothTime) : 1f;
        offset += (target - offset) * k;
        var local = Transform.InverseTransformDirection(offset);
        for (int i = 0; i < labels.Length; i++) labels[i].LocalPosition = basePositions[i] + local;
    }

    /// <summary>The view's right on the ground: the camera rig's, or world +x without one.</summary>
    private Vector3 ViewRight()
    {
        var rig = player!.cm;
        if (rig is null || rig.IsDestroyed) return Vector3.UnitX;
        var right = rig.Transform.Right;
        right.Y = 0f;
        return right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>Top of the stack relative to the player's feet, or far below them when it is empty.</summary>
    private float StackTop()
    {
        var stack = player!.stackableObjects;
        int n = stack.Count;
        if (n == 0) return float.NegativeInfinity;
        // Every piece rests at its index times its own spacing; the top one says where the stack ends.
        var top = stack[n - 1];
        float spacing = top is not null && !top.IsDestroyed ? top.stackDistance : FallbackSpacing;
        return player.objectKeeper!.LocalPosition.Y + (n - 1) * spacing + pieceHeight;
    }
}
