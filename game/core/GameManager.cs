using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Workers;

namespace Digsite.Game.Core;

/// <summary>
/// The game-wide state: rock and gold balances, the live enemies, the warrior counter and the places
/// the minions use. Balances change only through <see cref="UpdateRockBalance"/> and
/// <see cref="UpdateGoldBalance"/>, which refresh the HUD label of that balance at once.
/// </summary>
public sealed class GameManager : Component
{
    private static GameManager? instance;

    /// <summary>Rock the player owns. Callers that pay check it themselves; it may go negative.</summary>
    public int rockBalance;

    /// <summary>Gold the player owns; one per gold piece picked up, one less per piece spent.</summary>
    public int goldBalance;

    /// <summary>Every gold mine of the level, in the order workers try them; scene data.</summary>
    public List<MineController> mineControllers;

    /// <summary>Every rock drill of the level, in the order workers try them; scene data.</summary>
    public List<DrillController> drillControllers;

    /// <summary>Where new worker minions appear.</summary>
    public Transform? workerSpawnPoint;

    /// <summary>The barrier of the opening area, taken down when the Inhibitor first levels up.</summary>
    public SceneObject? tutorialWall;

    /// <summary>Warrior i waits at element i, so the array needs a point for every warrior ever forged.</summary>
    public SceneObject[] warriorWaitingPoints;

    /// <summary>Enemies now alive: each adds itself when it is set up, its death takes it out.</summary>
    public List<Enemy> enemies;

    /// <summary>The index the next warrior gets; it only counts up, also when warriors die.</summary>
    public int warriorIndexes;

    public GameManager()
    {
        rockBalance = 0;
        goldBalance = 0;
        warriorWaitingPoints = [];
        mineControllers = new List<MineController>();
        drillControllers = new List<DrillController>();
        enemies = new List<Enemy>();
        warriorIndexes = 0;
    }

    /// <summary>
    /// The registered game manager. Logs "GameManager is Null!" and answers null when none is
    /// registered or the registered one has been destroyed.
    /// </summary>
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

    // The last one created wins: there is one per scene, and a new scene replaces the old one.
    protected override void OnCreate() => instance = this;

    /// <summary>Adds <paramref name="val"/> (negative pays) without clamping, then rewrites the rock label only.</summary>
    public void UpdateRockBalance(int val)
    {
        rockBalance = unchecked(rockBalance + val);
        CanvasManager.Instance?.UpdateRockBalance();
    }

    /// <summary>Adds <paramref name="val"/> (negative pays) without clamping, then rewrites the gold label only.</summary>
    public void UpdateGoldBalance(int val)
    {
        goldBalance = unchecked(goldBalance + val);
        CanvasManager.Instance?.UpdateGoldBalance();
    }
}
