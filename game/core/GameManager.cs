using Digsite.Engine;

namespace Digsite.Game.Core;

/// <summary>
/// Holds the player's rock and gold balances; every change goes through the two update methods.
/// The last one created is the instance.
/// </summary>
public sealed class GameManager : Component
{
    private static GameManager? instance;

    public int rockBalance;
    public int goldBalance;

    /// <summary>The registered game manager; logs "GameManager is Null!" and answers null when there is none.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                Log.Error("GameManager is Null!");
                return null;
            }
            return instance;
        }
    }

    protected override void OnCreate() => instance = this;

    /// <summary>Adds <paramref name="val"/> (negative pays) without clamping.</summary>
    public void UpdateRockBalance(int val) => rockBalance += val;

    public void UpdateGoldBalance(int val) => goldBalance += val;
}
