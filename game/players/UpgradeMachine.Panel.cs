using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Players;

// The panel's growth. Every physics step starts a new pull toward full size (player inside) or nothing
// (player away). Each pull eases the panel's scale toward its own target 30 times, once per physics step,
// then sets its target exactly and ends; none is stopped, so about thirty pull side by side and the
// panel settles on a new target only when the last pull toward the old one has ended. The pulls are kept
// in a fixed list instead of one routine object each, so a standing kiosk allocates nothing.
public sealed partial class UpgradeMachine
{
    public const int PullPasses = 30;

    private struct Pull
    {
        public Vector3 Target;
        public int Passes;
    }

    private readonly List<Pull> pulls = new(PullPasses + 2);

    protected override void OnPhysicsStep()
    {
        SetScale(panelScaleUp ? Vector3.One : Vector3.Zero);
        AdvancePulls();
    }

    /// <summary>Starts a pull toward <paramref name="targetScale"/>; its first pass runs at once.</summary>
    public void SetScale(Vector3 targetScale)
    {
        PullOnce(targetScale);
        pulls.Add(new Pull { Target = targetScale, Passes = 1 });
    }

    // Each pull's next pass, oldest first: as routines waiting for the next physics step, they resume
    // after the simulation of the step they were started in, and then once in every later step.
    private void AdvancePulls()
    {
        for (int i = 0; i < pulls.Count; i++)
        {
            var p = pulls[i];
            if (p.Passes < PullPasses)
            {
                PullOnce(p.Target);
                p.Passes++;
                pulls[i] = p;
                continue;
            }
            // A panel already at rest is left alone: setting its scale again would mark all it holds moved.
            if (upgradePanel!.Transform.LocalScale != p.Target) upgradePanel.Transform.LocalScale = p.Target;
            pulls.RemoveAt(i);
            i--;
        }
    }

    private void PullOnce(Vector3 target)
    {
        var t = upgradePanel!.Transform;
        float k = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        var s = t.LocalScale;
        var next = s + (target - s) * k;
        if (next != s) t.LocalScale = next;
    }

    /// <summary>Pulls running now; about thirty once the kiosk has stood a while.</summary>
    internal int PullCount => pulls.Count;
}
