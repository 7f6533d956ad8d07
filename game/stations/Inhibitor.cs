using System.Globalization;
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Stations;

/// <summary>
/// A levelled station. While the player stands in it, it draws rock in fixed steps of a hundredth of the
/// goal (plus one) into its store, shows "stored/goal" and pulls clods from the player. Reaching the goal
/// levels it up: "Lv. n", the goal times the new level, the store emptied (rock paid past the goal is not
/// carried over), smoke on, a punch, the tutorial wall down, and at the first level-up the enemy waves
/// switched on. Out of rock it pauses until the player steps out. Amounts are 64-bit and stop at the
/// largest value: the goals grow as a factorial and pass 32 bits when leaving level 10.
/// </summary>
public sealed class Inhibitor : Interactable
{
    public static readonly Vector3 Punch = new(1.2f, 1.2f, 1.2f);
    public const float PunchTime = 1f;

    /// <summary>Shows the stored amount, "/" and the goal after every payment.</summary>
    public Text? currentResourceText;

    /// <summary>Shows "Lv. " and the level after every level-up.</summary>
    public Text? levelText;

    /// <summary>Template of the clods pulled from the player at every payment.</summary>
    public Template? dirtPrefab;

    /// <summary>Smoke switched on at a level-up.</summary>
    public SceneObject? smokeParticle;

    /// <summary>The enemy waves, switched on at the first level-up.</summary>
    public EnemySpawner? enemySpawner;

    /// <summary>Rock stored toward the current goal.</summary>
    public long currentResourceAmount;

    /// <summary>Rock needed to leave the current level.</summary>
    public long goalResourceAmount;

    public int currentLevel;

    public Inhibitor()
    {
        interval = 0.05f;
        interactionTag = Tags.Player;
        canInteract = true;
        currentResourceAmount = 0;
        goalResourceAmount = 1000;
        currentLevel = 1;
    }

    protected override void OnStart()
    {
        SetUp.Require(currentResourceText, this, "a stored amount label");
        SetUp.Require(levelText, this, "a level label");
        SetUp.Require(dirtPrefab, this, "a dirt template");
        SetUp.Require(smokeParticle, this, "a smoke object");
        SetUp.Require(enemySpawner, this, "an enemy spawner");
    }

    /// <summary>Leaving resumes a paused Inhibitor; the time counted so far is kept.</summary>
    public override void InteractionExit(Player player) => StartInteract();

    public override void DoAction(Player player)
    {
        var manager = GameManager.Instance;
        if (manager is null || manager.rockBalance <= 0)
        {
            StopInteract();
            return;
        }
        PayMoney(player.Transform, goalResourceAmount);
    }

    /// <summary>Stores one step of <paramref name="currentPrice"/> / 100 + 1, never more than the rock balance.</summary>
    public void PayMoney(Transform playerT, long currentPrice)
    {
        var manager = GameManager.Instance!;
        int payment = (int)Math.Min(currentPrice / 100 + 1, manager.rockBalance);
        currentResourceAmount = SaturatingAdd(currentResourceAmount, payment);
        manager.UpdateRockBalance(-payment);
        st = 0f;
        currentResourceText!.Value = currentResourceAmount.ToString(CultureInfo.InvariantCulture) + "/" + goalResourceAmount.ToString(CultureInfo.InvariantCulture);
        SpawnMoney(playerT);
    }

    /// <summary>Levels up once the goal is reached, then pulls this step's clods either way.</summary>
    public void SpawnMoney(Transform playerT)
    {
        if (currentResourceAmount >= goalResourceAmount) LevelUp();
        DirtFlyIn.Throw(Scene, dirtPrefab!, playerT, Transform);
    }

    private void LevelUp()
    {
        currentLevel++;
        // The waves count their time only while enabled, so they start counting now.
        if (currentLevel == 2) enemySpawner!.Enabled = true;
        smokeParticle!.SetActive(true);
        Transform.PunchScale(Punch, PunchTime, vibrato: 0, elasticity: 1f);
        levelText!.Value = "Lv. " + currentLevel.ToString(CultureInfo.InvariantCulture);
        currentResourceAmount = 0;
        goalResourceAmount = SaturatingMultiply(goalResourceAmount, currentLevel);
        GameManager.Instance?.tutorialWall?.SetActive(false);
    }

    private static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    private static long SaturatingMultiply(long a, int b) => b > 0 && a > long.MaxValue / b ? long.MaxValue : a * b;
}
