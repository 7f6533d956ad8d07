using Digsite.Engine;
using Digsite.Game.Autoplay;
using Digsite.Game.Core;
using Digsite.Game.Level;

namespace Digsite.App;

/// <summary>
/// Builds the scene the game starts with, and again on every restart: the first level with its milestone
/// log, and with <c>autoplay</c> the bot that plays it.
/// </summary>
public static class SceneSetup
{
    /// <summary>
    /// Longest frame the game follows in real time; a machine slower than this sees slow motion rather than
    /// big jumps. (A stall far longer than this is one ordinary frame, which the window decides.)
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    public static Scene Create(int seed, bool autoplay = false)
    {
        var scene = new Scene(seed) { CatchComponentErrors = true };
        scene.Time.MaxFrameTime = MaxFrameTime;
        FirstLevel.Build(scene);
        MilestoneLog.For(scene);
        if (autoplay) scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        return scene;
    }
}
