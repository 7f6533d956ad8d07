using System.Globalization;
using System.Text;
using Digsite.Engine;

namespace Digsite.Game.Core;

/// <summary>A step of a game worth noting, with the game time it was reached.</summary>
public readonly record struct Milestone(double Time, string Text)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Time,8:0.0} s  {Text}");
}

/// <summary>
/// Notes the steps of a game as they happen, whoever plays: the first construction opened, the first worker at
/// work, each level of the Inhibitor, each wave's start and end, the player's death. It watches the scene
/// instead of being told, so no station has to know about it; it looks each frame at what it already knows and
/// looks around for new stations twice a second. The headless run prints the lines and <see cref="Summary"/>.
/// </summary>
public sealed partial class MilestoneLog : Component
{
    private const double ScanSeconds = 0.5;
    private readonly List<Milestone> reached = new();
    private double nextScan;

    public IReadOnlyList<Milestone> Reached => reached;

    /// <summary>Raised for each new milestone, e.g. to print it at once.</summary>
    public event Action<Milestone>? Added;

    /// <summary>The log of <paramref name="scene"/>, added to it when it has none.</summary>
    public static MilestoneLog For(Scene scene) =>
        scene.FindComponent<MilestoneLog>() ?? scene.CreateObject("MilestoneLog").AddComponent<MilestoneLog>();

    /// <summary>True once a milestone with exactly this text has been noted.</summary>
    public bool Has(string text)
    {
        foreach (var m in reached) if (m.Text == text) return true;
        return false;
    }

    /// <summary>The game time of the milestone with exactly this text, or null.</summary>
    public double? TimeOf(string text)
    {
        foreach (var m in reached) if (m.Text == text) return m.Time;
        return null;
    }

    protected override void OnLateUpdate()
    {
        if (Time.FrameClock >= nextScan)
        {
            nextScan = Time.FrameClock + ScanSeconds;
            Scan();
        }
        Watch();
    }

    private void Note(string text)
    {
        var m = new Milestone(Time.FrameClock, text);
        reached.Add(m);
        Added?.Invoke(m);
    }

    /// <summary>The closing lines: the time played and the game's numbers at the end.</summary>
    public string Summary()
    {
        var t = GameTally.Read(Scene);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture,
            $"summary: {Time.FrameClock:0.0} s played; rock {t.Rock}, gold {t.Gold}; {t.OpenConstructions} constructions open, {t.ClosedConstructions} closed; ");
        sb.Append(CultureInfo.InvariantCulture,
            $"{t.Workers} workers ({t.WorkingWorkers} working), {t.Warriors} warriors; Inhibitor level {t.InhibitorLevel}; ");
        sb.Append(CultureInfo.InvariantCulture, $"{wavesStarted} waves started, {wavesCleared} cleared, {t.Enemies} enemies alive; ");
        sb.Append(t.PlayerDead ? "the player died" : "the player is alive");
        return sb.ToString();
    }
}
