using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Game.Workers;

namespace Digsite.Game.Stacking;

public sealed partial class Stackable
{
    /// <summary>Local position and scale of the spawn effect under the warrior spawn point.</summary>
    public static readonly Vector3 SpawnEffectOffset = new(0f, 2f, 0f), SpawnEffectScale = new(2f, 2f, 2f);

    /// <summary>
    /// How long a forged piece lies hidden under its station before it is removed. Nothing ever shows it
    /// again, and kept for good every warrior of a long game would leave one behind.
    /// </summary>
    public const float HiddenPieceSeconds = 5f;

    /// <summary>
    /// The warrior comes first, then the piece is hidden (it stays under its station, inactive, until it is
    /// removed <see cref="HiddenPieceSeconds"/> later), then the player's spawn effect shows above the
    /// player's warrior spawn point, wherever the station stands.
    /// A piece whose component a station has already taken away (the minion store's) forges nothing:
    /// gold spent at the store buys workers only.
    /// </summary>
    partial void CompleteWarriorForging()
    {
        if (IsDestroyed) return;
        var player = Scene.Find(ObjectNames.Player)?.GetComponent<Player>()
            ?? throw new InvalidOperationException($"A gold piece landed, but no object named \"{ObjectNames.Player}\" with a Player component is there to receive its warrior.");
        var spawner = MinionSpawner.instance
            ?? throw new InvalidOperationException("A gold piece landed, but no minion spawner is registered to forge its warrior.");
        var spawnPoint = SetUp.Require(player.warriorSpawnPoint, player, "a warrior spawn point (warriorSpawnPoint)");

        player.AddWarrior(spawner.SpawnWarriorMinion(spawnPoint));
        SceneObject.SetActive(false);
        Destroy(SceneObject, HiddenPieceSeconds);
        ShowSpawnEffect(SetUp.Require(player.spawnParticle, player, "a spawn effect template (spawnParticle)"), spawnPoint);
        GameSounds.Play(Scene, GameSounds.WarriorForged);
    }

    private void ShowSpawnEffect(Template effect, Transform spawnPoint)
    {
        // One batch, so the copy comes alive (and bursts) where it ends up, not at the spawn point's feet.
        using var batch = Scene.Batch();
        var copy = Instantiate(effect, spawnPoint.Position, spawnPoint.Rotation, spawnPoint);
        copy.Transform.LocalPosition = SpawnEffectOffset;
        copy.Transform.LocalScale = SpawnEffectScale;
    }
}
