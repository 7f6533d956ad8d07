using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Players;

/// <summary>
/// The first-time hint: one HUD line per step of the loop, dig, carry and pay. A line turns green and fades
/// once the player has done its step, and the lines left close up under the panel's top edge: the digging tool has met the sand; a balance has risen (a clod in the
/// hopper, gold on the back); a balance has fallen, which only paying at a station does. When all three are
/// done, or <see cref="lifetime"/> seconds have passed whatever was done, the whole hint fades out and
/// switches itself off.
/// </summary>
public sealed class LoopHint : Component
{
    public Player? player;

    /// <summary>The hint's back; its object holds the lines and is switched off at the end.</summary>
    public Graphic? panel;

    public Text? digLine;
    public Text? carryLine;
    public Text? payLine;

    /// <summary>Seconds after which the hint goes even if the loop was not done.</summary>
    public float lifetime;

    public float fadeTime;
    public Color doneColor;

    /// <summary>Layout of the lines in the panel, in its reference pixels: the first line's top, and the step from line to line.</summary>
    public float padding;
    public float lineHeight;

    private GameManager? manager;
    private int rock, gold;
    private float age;

    public LoopHint()
    {
        lifetime = 180f;
        fadeTime = 0.8f;
        doneColor = new Color(0.55f, 1f, 0.45f);
        padding = 14f;
        lineHeight = 36f;
    }

    public bool Dug { get; private set; }
    public bool Carried { get; private set; }
    public bool Paid { get; private set; }

    /// <summary>True once the hint has begun to go; it is switched off when its fade ends.</summary>
    public bool Ending { get; private set; }

    protected override void OnStart()
    {
        SetUp.Require(player, this, "a player");
        SetUp.Require(panel, this, "a panel");
        SetUp.Require(digLine, this, "a dig line");
        SetUp.Require(carryLine, this, "a carry line");
        SetUp.Require(payLine, this, "a pay line");
        manager = GameManager.Instance;
        if (manager is not null) (rock, gold) = (manager.rockBalance, manager.goldBalance);
    }

    protected override void OnUpdate()
    {
        if (Ending) return;
        age += Time.DeltaTime;
        if (!Dug && player!.deformer is { terrain: not null })
        {
            Dug = true;
            LineDone(digLine!);
        }
        if (manager is not null && !manager.IsDestroyed)
        {
            int r = manager.rockBalance, g = manager.goldBalance;
            if (!Carried && (r > rock || g > gold))
            {
                Carried = true;
                LineDone(carryLine!);
            }
            if (!Paid && (r < rock || g < gold))
            {
                Paid = true;
                LineDone(payLine!);
            }
            (rock, gold) = (r, g);
        }
        if ((Dug && Carried && Paid) || age >= lifetime) End();
    }

    private void LineDone(Text line)
    {
        line.Color = doneColor with { A = line.Color.A };
        line.FadeTo(0f, fadeTime).OnComplete(() =>
        {
            if (Ending) return;
            line.SceneObject.SetActive(false);
            CloseUp();
        });
    }

    /// <summary>The lines still shown, one under the other from the top; the panel just holds them.</summary>
    private void CloseUp()
    {
        int shown = 0;
        foreach (var line in new[] { digLine!, carryLine!, payLine! })
        {
            if (!line.SceneObject.ActiveSelf) continue;
            line.Offset = line.Offset with { Y = padding + shown * lineHeight };
            shown++;
        }
        panel!.Size = panel.Size with { Y = 2f * padding + shown * lineHeight };
    }

    private void End()
    {
        Ending = true;
        // Slower than a line's own fade, so the last line's turn to green is still seen.
        float fade = fadeTime * 2f;
        foreach (var line in new[] { digLine!, carryLine!, payLine! })
            if (line.Color.A > 0f) line.FadeTo(0f, fade);
        var back = panel!;
        back.FadeTo(0f, fade).OnComplete(() =>
        {
            back.SceneObject.SetActive(false);
            Enabled = false;
        });
    }
}
