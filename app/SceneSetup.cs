using Digsite.Engine;
using Digsite.Game.Autoplay;
using Digsite.Game.Core;
using Digsite.Game.Level;

namespace Digsite.App;

/// <summary>
/// Builds the scene the game starts with, and again on every restart: the first level, or a test scene
/// chosen by name on the command line; each with its milestone log, and with <c>autoplay</c> the bot that plays it.
/// </summary>
public static class SceneSetup
{
    public const string Level = "level";

    /// <summary>The scenes <c>--scene</c> can name, the first level first.</summary>
    public static readonly IReadOnlyList<(string name, Action<Scene> build)> Scenes =
    [
        (Level, FirstLevel.Build),
        ("rocks", RockTestScene.Build),
    ];

    public static bool IsScene(string name)
    {
        foreach (var (known, _) in Scenes) if (known == name) return true;
        return false;
    }

    /// <summary>
    /// Longest frame the game follows in real time; a machine slower than this sees slow motion rather than
    /// big jumps. (A stall far longer than this is one ordinary frame, which the window decides.)
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    public static Scene Create(int seed, string name = Level, bool autoplay = false)
    {
        var scene = new Scene(seed) { CatchComponentErrors = true };
        scene.Time.MaxFrameTime = MaxFrameTime;
        foreach (var (known, build) in Scenes)
        {
            if (known != name) continue;
            build(scene);
            MilestoneLog.For(scene);
            if (autoplay) scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
            return scene;
        }
        throw new ArgumentException($"no scene named '{name}'", nameof(name));
    }
}
