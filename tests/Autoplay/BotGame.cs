using Digsite.App;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Digsite.Game.Autoplay;
using Digsite.Game.Core;

namespace Digsite.Tests.Autoplay;

/// <summary>The game the app's headless bot run plays, stepped by its fixed frame, its taps reaching the UI the same way.</summary>
internal sealed class BotGame
{
    public const float Frame = HeadlessRun.FrameTime;

    public BotGame(int seed)
    {
        Scene = SceneSetup.Create(seed, SceneSetup.Level, autoplay: true);
        Log = MilestoneLog.For(Scene);
        Bot = Scene.FindComponent<AutoPlayer>()!;
        Scene.Input.ScreenSize = HeadlessRun.VirtualWindow;
        pointer = new ScenePointer(new UIRenderer(new FontCache(FontCache.DefaultPath)), HeadlessRun.VirtualWindow);
    }

    private readonly ScenePointer pointer;

    public Scene Scene { get; }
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
            if (until is not null && i % 30 == 0 && until(this)) return;
        }
    }
}
