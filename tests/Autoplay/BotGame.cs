using System.Numerics;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Digsite.Game.Autoplay;
using Digsite.Game.Core;
using Digsite.Game.Level;

namespace Digsite.Tests.Autoplay;

/// <summary>The production level played by the bot, headless, stepped by the fixed frame the app's runs use.</summary>
internal sealed class BotGame
{
    public const float Frame = 1f / 60f;

    public BotGame(int seed)
    {
        Scene = new Scene(seed) { CatchComponentErrors = true };
        FirstLevel.Build(Scene);
        Log = MilestoneLog.For(Scene);
        Bot = Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        pointer = new ScenePointer(new UIRenderer(new FontCache(FontCache.DefaultPath)), Bot.screenSize);
    }

    private readonly ScenePointer pointer;

    public Scene Scene { get; }
    public double PhysicsSeconds;
    public MilestoneLog Log { get; }
    public AutoPlayer Bot { get; }

    /// <summary>Plays until <paramref name="seconds"/> of game time have passed or <paramref name="until"/> holds.</summary>
    public void Play(float seconds, Func<BotGame, bool>? until = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            pointer.Update(Scene);
            Scene.Frame(Frame);
            PhysicsSeconds += Scene.LastPhysicsSeconds;
            if (until is not null && i % 30 == 0 && until(this)) return;
        }
    }
}
