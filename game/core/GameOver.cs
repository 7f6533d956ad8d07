using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Core;

/// <summary>
/// The end of a game: a while after the player falls (the dead player stays lying where it fell), the
/// panel "You were defeated" comes up with Restart and Quit, Restart focused so that Enter restarts. Both
/// only ask: whatever runs the scene builds the level afresh or ends the game.
/// </summary>
public sealed class GameOver : Component
{
    public const string Title = "You were defeated";

    /// <summary>Seconds between the player's fall and the panel, so the fall is seen.</summary>
    public const float PanelDelay = 2f;

    public Health? playerHealth;

    /// <summary>The panel, off until the game is over.</summary>
    public SceneObject? panel;

    private float deadFor;

    /// <summary>True once the panel is up.</summary>
    public bool Shown { get; private set; }

    protected override void OnStart()
    {
        SetUp.Require(playerHealth, this, "the player's health");
        SetUp.Require(panel, this, "a panel").SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Shown || !playerHealth!.isDead) return;
        deadFor += Time.DeltaTime;
        if (deadFor < PanelDelay) return;
        Shown = true;
        panel!.SetActive(true);
    }

    /// <summary>The Restart button and Enter: a fresh level, with fresh balances.</summary>
    public void Restart() => Scene.RequestRestart();

    /// <summary>The Quit button.</summary>
    public void Quit() => Scene.RequestQuit();
}
