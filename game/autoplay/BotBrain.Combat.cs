using System.Numerics;

namespace Digsite.Game.Autoplay;

// Staying alive: nothing to fear until enemies come.
internal sealed partial class BotBrain
{
    private bool Survive(Vector3 player, out BotGoal goal)
    {
        goal = default;
        return false;
    }
}
