using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>
/// Plays the game by itself through the input a person gives: before every frame it writes the joystick's
/// axes, and taps on buttons through the camera, into the scene's input model, and never calls the game to
/// act. To decide, it reads the scene like a player reads the screen. It decides a few times a second and
/// steers every frame; it draws on no random numbers and no clock but the game's, so the same seed plays the
/// same game.
/// </summary>
public sealed class AutoPlayer : Component, IInputDriver
{
    /// <summary>A station's panel grows while the player stands there; taps wait this long.</summary>
    private const double SettleSeconds = 0.8;

    /// <summary>Between two taps, so each purchase shows before the next.</summary>
    private const double TapGapSeconds = 0.4;

    /// <summary>Seconds between decisions.</summary>
    public float thinkInterval = 0.1f;

    /// <summary>The window the taps aim at when the front end has not said its size.</summary>
    public Vector2 screenSize = new(1280, 720);

    private BotWorld? world;
    private BotBrain? brain;
    private BotNavigator? navigator;
    private readonly BotPointer pointer = new();
    private readonly WorldButtons buttons = new();
    private BotGoal goal;
    private double nextThink;
    private double arrivedAt = -1;
    private double nextTap;

    /// <summary>What the bot is doing now.</summary>
    public BotTask Task => goal.Task;

    protected override void OnEnable() => Scene.AddInputDriver(this);

    protected override void OnDisable()
    {
        Scene.RemoveInputDriver(this);
        Scene.Input.Joystick.SetAxes(0f, 0f);
    }

    public void DriveInput(InputState input)
    {
        world ??= new BotWorld(Scene);
        if (!world.TryBind()) return;
        brain ??= new BotBrain(world);
        navigator ??= new BotNavigator(world);
        double now = Time.FrameClock;
        if (now >= nextThink)
        {
            nextThink = now + thinkInterval;
            world.Refresh(now);
            Decide(now);
        }
        pointer.Drive(input);
        input.Joystick.SetAxes(0f, 0f);
        if (world.PlayerDead) return;
        var axes = navigator.Steer(world.PlayerPosition, goal.Target, goal.Arrive, goal.Pace, now);
        input.Joystick.SetAxes(axes.X, axes.Y);
        if (axes == Vector2.Zero) { if (arrivedAt < 0) arrivedAt = now; }
        else arrivedAt = -1;
        TapWhenSettled(now);
    }

    private void Decide(double now)
    {
        var next = brain!.Think(now);
        if (next.Task != goal.Task || !ReferenceEquals(next.Subject, goal.Subject) || Vector3.Distance(next.Target, goal.Target) > 2f)
        {
            navigator!.Reset();
            arrivedAt = -1;
        }
        goal = next;
        world!.Pads(goal.Subject, navigator!.Detours);
        if (!navigator.Unreachable) return;
        brain.GaveUp(goal, now);
        navigator.Reset();
        goal = brain.Think(now);
        world.Pads(goal.Subject, navigator.Detours);
    }

    private void TapWhenSettled(double now)
    {
        if (goal.Press is not { } button || arrivedAt < 0 || now - arrivedAt < SettleSeconds || now < nextTap || pointer.Busy) return;
        var camera = Camera.Main(Scene);
        var window = Input.ScreenSize is { X: > 0, Y: > 0 } given ? given : screenSize;
        if (camera is null || !buttons.TryLocate(button, camera, window, out var at)) return;
        pointer.Tap(at);
        nextTap = now + TapGapSeconds;
    }
}
