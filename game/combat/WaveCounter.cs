using System.Globalization;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Combat;

/// <summary>
/// A small "Wave n" label on the HUD: hidden until the first wave starts, then showing the number of the
/// wave that started last. The text is rebuilt only when the number changes.
/// </summary>
public sealed class WaveCounter : Component
{
    public const string Prefix = "Wave ";

    public EnemySpawner? spawner;

    public Text? label;

    /// <summary>What shows the label (its panel); switched on with the first wave.</summary>
    public SceneObject? panel;

    private int shown;

    protected override void OnStart()
    {
        SetUp.Require(spawner, this, "an enemy spawner");
        SetUp.Require(label, this, "a label");
        SetUp.Require(panel, this, "a panel").SetActive(false);
    }

    protected override void OnUpdate()
    {
        int waves = spawner!.wavesStarted;
        if (waves == shown) return;
        shown = waves;
        label!.Value = Prefix + waves.ToString(CultureInfo.InvariantCulture);
        panel!.SetActive(waves > 0);
    }
}
