using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Workers;

/// <summary>
/// Scene event of a mine that an opener brings up: when the mine comes up, a worker is sent to it for
/// free, if it still has room. The first gold then flows whatever the player spent the loose gold on,
/// so no game can be left without a way to earn gold.
/// </summary>
public sealed class OpensWithWorker : Component
{
    public MineController? mine;

    protected override void OnStart()
    {
        var target = SetUp.Require(mine, this, "a mine");
        if (target.HasRoom()) MinionSpawner.instance?.MinerExampleButton(target);
    }
}
