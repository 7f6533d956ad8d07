using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Players;

/// <summary>One goal of the guide: where it is, when it is done, and when the player is ready for it.</summary>
public sealed class GuideGoal
{
    public GuideGoal(string label, Func<Transform?> target, Func<bool> done, Func<bool>? ready = null)
    {
        Label = label;
        Target = target;
        Done = done;
        Ready = ready;
    }

    public string Label { get; }
    public Func<Transform?> Target { get; }
    public Func<bool> Done { get; }
    public Func<bool>? Ready { get; }
}

/// <summary>
/// An arrow on the ground beside the player that points toward the next goal of the level, with its name
/// above it: the first goal in order that is neither done nor waiting for the player to be ready (enough
/// rock, gold on the back). It shows only while that goal is farther than <see cref="showBeyond"/>, that
/// is near the edge of the view or past it, and it is gone once the last goal is done.
/// </summary>
public sealed class GoalGuide : Component
{
    /// <summary>How far from the player's centre the arrow lies.</summary>
    public const float ArrowRadius = 2.4f;

    public Transform? player;

    /// <summary>The arrow, turned to point along its local +z.</summary>
    public Transform? arrow;

    /// <summary>The goal's name, shown over the arrow.</summary>
    public Text? label;

    public readonly List<GuideGoal> goals = new();

    /// <summary>Goals nearer than this need no arrow: the player sees them.</summary>
    public float showBeyond = 9f;

    private GuideGoal? shown;

    /// <summary>The goal the arrow points at now, or null while it is hidden.</summary>
    public GuideGoal? Current => shown;

    protected override void OnStart()
    {
        SetUp.Require(player, this, "the player");
        SetUp.Require(arrow, this, "an arrow").SceneObject.SetActive(false);
        SetUp.Require(label, this, "a label");
    }

    protected override void OnUpdate()
    {
        // Only the picture shows the arrow, and each frame sets it from the game as it stands.
        if (!Scene.Drawn) return;
        var goal = Next(out var target);
        var from = player!.Position;
        var to = target is null ? Vector3.Zero : target.Position - from;
        to.Y = 0f;
        if (goal is null || to.Length() < showBeyond)
        {
            Show(null);
            return;
        }
        Show(goal);
        var dir = Vector3.Normalize(to);
        var a = arrow!;
        a.Position = from + dir * ArrowRadius + new Vector3(0f, 0.08f, 0f);
        a.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        // A slow pulse catches the eye without hurrying the player.
        float pulse = 1f + 0.12f * MathF.Sin((float)Time.Now * 5f);
        a.LocalScale = new Vector3(pulse);
    }

    private GuideGoal? Next(out Transform? target)
    {
        foreach (var g in goals)
        {
            if (g.Done()) continue;
            if (g.Ready is { } ready && !ready()) continue;
            target = g.Target();
            if (target is null || target.SceneObject.IsDestroyed) continue;
            return g;
        }
        target = null;
        return null;
    }

    private void Show(GuideGoal? goal)
    {
        if (goal == shown) return;
        shown = goal;
        arrow!.SceneObject.SetActive(goal is not null);
        if (goal is not null) label!.Value = goal.Label;
    }
}
