using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Stations;

/// <summary>
/// The scene's events at an Inhibitor level-up. Every level-up starts the player's own: the level-up effect
/// comes on and the cheer plays, whose end calls "LevelUpStop" (the wider digging circle, the new level
/// shown). The level-up that brings the tutorial wall down also tips its planks over and glides the camera
/// to them and, after a look, back to the player.
/// </summary>
public sealed class LevelUpEvents : Component
{
    /// <summary>Seconds the camera rests on the fallen wall before it glides back.</summary>
    public const float WallLookSeconds = 3f;
    public const float PlankFallSeconds = 0.7f;
    /// <summary>The planks fall one after another outward from the player's side: this many seconds per unit.</summary>
    public const float PlankDelayPerUnit = 0.02f;

    public Inhibitor? inhibitor;
    public Player? player;

    /// <summary>The copy of the wall's planks that falls, off until the wall comes down; each child is a plank's foot.</summary>
    public SceneObject? fallingWall;

    /// <summary>Where the camera looks at the wall; moved along the wall to the player's side when it falls.</summary>
    public Transform? wallView;

    /// <summary>How far the look may slide along the wall from its middle.</summary>
    public float wallViewReach = 20f;

    private bool wallDown;

    protected override void OnStart()
    {
        SetUp.Require(inhibitor, this, "an Inhibitor").LevelReached += OnLevelReached;
        SetUp.Require(player, this, "the player");
    }

    protected override void OnDestroy()
    {
        if (inhibitor is not null) inhibitor.LevelReached -= OnLevelReached;
    }

    private void OnLevelReached(int level)
    {
        var p = player!;
        if (p.Enabled && !p.IsDestroyed)
        {
            SetUp.Require(p.levelParticle, p, "a level-up effect").SetActive(true);
            p.StartAnimation(AnimParams.LevelUp);
            GameSounds.Play(Scene, GameSounds.LevelUp);
        }
        var wall = GameManager.Instance?.tutorialWall;
        if (wallDown || wall is null || wall.ActiveSelf) return;
        wallDown = true;
        if (fallingWall is not null) StartRoutine(FallPlanks(fallingWall, p.Transform.Position.X));
        if (wallView is not null && p.cm is not null) StartRoutine(LookAtWall(p, wallView));
    }

    private IEnumerator<Wait> LookAtWall(Player p, Transform view)
    {
        var at = view.Position;
        view.Position = at with { X = Math.Clamp(p.Transform.Position.X, -wallViewReach, wallViewReach) };
        p.CameraTargetChange(view);
        yield return Wait.Seconds(WallLookSeconds);
        // The player may have died meanwhile; the camera goes back to it all the same.
        if (!p.IsDestroyed) p.CameraTargetChange(p.Transform);
    }

    /// <summary>Each plank tips over away from the base, nearest the player first, and lies in the grass.</summary>
    private IEnumerator<Wait> FallPlanks(SceneObject planks, float fromX)
    {
        planks.SetActive(true);
        var t = planks.Transform;
        int count = t.ChildCount, fallen = 0;
        float wallX = t.Position.X;
        double start = Time.Now;
        var started = new bool[count];
        while (fallen < count)
        {
            // A plank starts once the fall has spread as far along the wall as it stands from the player.
            float reach = (float)(Time.Now - start) / PlankDelayPerUnit;
            for (int i = 0; i < count; i++)
            {
                var foot = t.GetChild(i);
                if (started[i] || MathF.Abs(wallX + foot.LocalPosition.X - fromX) > reach) continue;
                started[i] = true;
                fallen++;
                foot.LocalRotateTo(new Vector3(88f, 0f, 0f), PlankFallSeconds).SetEase(Ease.InQuad);
            }
            yield return Wait.NextFrame;
        }
    }
}
