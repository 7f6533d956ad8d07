using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>
/// Plays the game by itself through the input a person gives: before every frame it writes the joystick's
/// axes (and, at stations with buttons, key and pointer presses) into the scene's input model, and never
/// calls the game to act. To decide, it reads the scene like a player reads the screen. It decides a few
/// times a second and steers every frame; it draws on no random numbers and no clock but the game's, so the
/// same seed plays the same game.
/// </summary>
public sealed class AutoPlayer : Component, IInputDriver
{
    /// <summary>Seconds between decisions.</summary>
    public float thinkInterval = 0.1f;

    private BotWorld? world;
    private BotBrain? brain;
    private BotNavigator? navigator;
    private BotGoal goal;
    private double nextThink;

    /// <summary>What the bot is doing now (for the window's overlay and for tests).</summary>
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
            world.Refresh();
            Decide(now);
        }
        input.Joystick.SetAxes(0f, 0f);
        if (world.PlayerDead) return;
        var axes = navigator.Steer(world.PlayerPosition, goal.Target, goal.Arrive, goal.Pace, now);
        input.Joystick.SetAxes(axes.X, axes.Y);
    }

    private void Decide(double now)
    {
        var next = brain!.Think(now);
        if (next.Task != goal.Task || !ReferenceEquals(next.Subject, goal.Subject) || Vector3.Distance(next.Target, goal.Target) > 2f)
            navigator!.Reset();
        goal = next;
        if (!navigator!.Unreachable) return;
        brain.GaveUp(goal, now);
        navigator.Reset();
        goal = brain.Think(now);
    }
}
