using System.Diagnostics;
using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;

namespace Digsite.Desktop;

/// <summary>Raised when no window or no usable OpenGL can be had; the message is one line for the player.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// The game in a window: reads the devices, runs the engine's frame (its fixed physics steps follow the
/// measured frame time; a run of a set number of frames steps 1/60 s each), draws the scene, the HUD and the overlays, and keeps the comforts: Esc pauses,
/// F11 toggles fullscreen, F3 shows timings. A window that loses focus pauses; one that stalls or comes back
/// from being minimised resumes at normal speed instead of fast-forwarding.
/// </summary>
public sealed partial class DesktopGame : IDisposable
{
    public const string NoDisplayMessage =
        "digsite: cannot open a window (no display or no OpenGL 3.3); run with --headless --seconds S to simulate without one";

    /// <summary>Frames left out of the statistics: the first ones pay for loading and JIT compilation.</summary>
    public const int WarmupFrames = 10;

    private readonly DesktopOptions options;
    private readonly bool automated;
    private SceneRenderer renderer = null!;
    private FontCache fonts = null!;
    private UIRenderer ui = null!;
    private readonly DesktopInput input = new();
    private readonly DeviceEvents devices = new();
    private readonly PauseMenu pauseMenu = new();
    private readonly FrameCap cap;
    private readonly Action pollDevices;
    private DisplayWatchdog? watchdog;
    private readonly FrameStats stats = new();
    private readonly ShadowBudget shadowBudget = new();
    private Scene scene;
    private bool paused, showStats, quit, wasFocused, windowOpen;

    private readonly Func<Scene> createScene;

    private DesktopGame(DesktopOptions options, Func<Scene> createScene)
    {
        this.options = options;
        this.createScene = createScene;
        automated = options.Frames is not null;
        cap = new FrameCap(options.FrameRate ?? FrameCap.UnsyncedRate);
        pollDevices = PollDevices;
        // Asking for statistics shows them live too.
        showStats = options.Stats;
        scene = createScene();
    }

    /// <summary>
    /// Runs a window on the scene <paramref name="createScene"/> builds, until the window closes or the frame
    /// count is reached; restart builds a fresh one. Returns the exit code.
    /// </summary>
    public static int Run(DesktopOptions options, Func<Scene> createScene)
    {
        using var game = new DesktopGame(options, createScene);
        game.Open();
        using var audio = game.StartAudio();
        return game.Loop();
    }

    private void Open()
    {
        // GLFW's complaints about a missing display would only repeat our own one-line message.
        SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (options.FrameRate is null) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        if (WindowProbe.Problem() is { } problem) throw new NoDisplayException(problem);
        SoftwareGl.LeaveACoreToTheGame();
        try
        {
            // The driver's threads start with the context; the core they keep off is the game thread's.
            using (GameCore.KeepNewThreadsOffThisCore()) InitWindow(options.Width, options.Height, "Digsite");
        }
        catch (DllNotFoundException)
        {
            throw new NoDisplayException(NoDisplayMessage);
        }
        if (!IsWindowReady()) throw new NoDisplayException(NoDisplayMessage);
        windowOpen = true;
        watchdog = new DisplayWatchdog(Console.Error);
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        SetTargetFPS(0);
        FitToScreen();
        if (options.Fullscreen) ToggleBorderlessWindowed();
        try
        {
            renderer = new SceneRenderer();
        }
        catch (InvalidOperationException)
        {
            throw new NoDisplayException(NoDisplayMessage);
        }
        fonts = new FontCache(FontCache.DefaultPath) { LoadInBackground = true };
        ui = new UIRenderer(fonts);
        wasFocused = IsWindowFocused();
    }

    /// <summary>Smallest window the game lays out for (the command line holds to it too).</summary>
    public const int MinWidth = 480, MinHeight = 270;

    /// <summary>A window asked for larger than the screen opens at the screen's size, with a note.</summary>
    private void FitToScreen()
    {
        int monitor = GetCurrentMonitor();
        int sw = GetMonitorWidth(monitor), sh = GetMonitorHeight(monitor);
        if (sw <= 0 || sh <= 0 || (options.Width <= sw && options.Height <= sh)) return;
        int w = Math.Min(options.Width, sw), h = Math.Min(options.Height, sh);
        SetWindowSize(w, h);
        SetWindowPosition(0, 0);
        Log.Warning($"--window {options.Width}x{options.Height} is larger than the screen ({sw}x{sh}); the window opens at {w}x{h}");
    }

    /// <summary>A poll of the devices between frames, in the pacing wait, so short presses are caught as they happen.</summary>
    private void PollDevices()
    {
        bool minimised = IsWindowMinimized();
        watchdog?.Beat(minimised);
        // Minimised, a poll waits for the next window event; the loop's own wait covers that case.
        if (minimised) return;
        RaylibDevices.BeforePoll(devices);
        PollInputEvents();
        RaylibDevices.AfterPoll(devices);
    }

    private int Loop()
    {
        long last = Stopwatch.GetTimestamp();
        watchdog?.Beat();
        int frames = 0;
        int exitCode = 0;
        while (!quit && !WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            double wall = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;

            // The last poll was in the previous frame's middle (its swap); read what happened since.
            PollDevices();
            RaylibDevices.BeginFrame(devices);
            HandleWindowKeys();
            var window = new Vector2(GetScreenWidth(), GetScreenHeight());
            // A game played by an input driver (the bot) keeps the devices out of its input model; its own
            // pointer presses reach the buttons the way the mouse's would.
            bool driven = scene.InputDriven;
            var pointer = driven ? scene.Input.PointerPosition : GetMousePosition();
            if (paused)
            {
                // The game stands still: what is pressed in the menu is the menu's, not the game's next frame.
                ui.Pointer.Reset();
                input.Release(scene.Input.Joystick);
            }
            else if (driven)
            {
                ui.Pointer.Update(ui.Items, pointer, scene.Input.MouseButtonHeld(Engine.MouseButton.Left));
                scene.Input.ScreenSize = window;
            }
            else
            {
                var left = Raylib_cs.MouseButton.Left;
                ui.Pointer.Update(ui.Items, pointer, devices.MouseDown(left), devices.MousePressed(left), devices.MouseReleased(left));
                bool pointerFree = !ui.Pointer.OverUI && !ui.Pointer.Captured;
                input.Poll(scene.Input, devices, pointerFree, ui.HudScale);
            }

            // The camera rig frames its view by the window's shape, which only the front end knows.
            if (Camera.Main(scene) is { } viewCamera && window.Y > 0) viewCamera.Aspect = window.X / window.Y;
            // A counted run steps the game by the same frame every time, so a seed and a frame count always
            // draw the same picture, however fast the machine is.
            float dt = automated ? (paused ? 0f : FramePacer.NominalFrame) : FramePacer.GameTime(wall, paused, IsWindowMinimized());
            long updateStart = Stopwatch.GetTimestamp();
            double physicsMs = 0;
            if (dt > 0)
            {
                scene.Frame(dt);
                physicsMs = scene.LastPhysicsSeconds * 1000.0;
            }
            double updateMs = Stopwatch.GetElapsedTime(updateStart).TotalMilliseconds - physicsMs;
            UpdateAudio();

            long renderStart = Stopwatch.GetTimestamp();
            bool lastFrame = options.Frames is int n && frames + 1 >= n;
            fonts.FinishLoads(onSchedule: automated);
            PrepareFrame(window);
            // Software GL is still rasterising the previous frame, flushed at its end: the update, the
            // preparation and the shadow pass run meanwhile. Show it now, then draw this one.
            renderer.DrawShadows();
            if (framePending) SwapFrame();
            DrawFrame(window);
            // The PNG encoding is not part of the frame the player sees; keep it out of the render time.
            long shotStart = Stopwatch.GetTimestamp();
            if (lastFrame && options.Screenshot is not null && !SaveScreenshot(options.Screenshot)) exitCode = 1;
            long shotTicks = Stopwatch.GetTimestamp() - shotStart;
            NativeGl.Flush();
            framePending = true;
            double renderMs = Stopwatch.GetElapsedTime(renderStart + shotTicks).TotalMilliseconds;
            watchdog?.Beat(IsWindowMinimized());

            frames++;
            bool measured = frames > WarmupFrames;
            if (lastFrame)
            {
                if (measured) Record(start + shotTicks, updateMs, physicsMs, renderMs);
                break;
            }
            // The scene asks, the front end acts: a game-over panel's Restart builds the scene afresh.
            if (scene.QuitRequested) quit = true;
            else if (scene.RestartRequested) Restart();
            if (IsWindowMinimized()) WaitTime(0.05);
            else cap.Wait(pollDevices);
            // A frame is timed with its own phases, up to where the next one starts.
            if (measured) Record(start, updateMs, physicsMs, renderMs);
        }
        if (framePending) SwapFrame();
        if (options.Stats) Console.Write(stats.Summary(CountsText(), StatsHeader(frames)));
        return exitCode;
    }

    private void Record(long start, double updateMs, double physicsMs, double renderMs)
    {
        float frameMs = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        stats.Add(frameMs, (float)updateMs, (float)physicsMs, (float)renderMs);
        // A counted run keeps its look whatever the machine's load, so its picture and its figures are those
        // of the game as configured; the budget is for a player's open-ended session.
        if (!automated) shadowBudget.Add(frameMs, renderer);
    }

    private void HandleWindowKeys()
    {
        if (devices.Pressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        if (devices.Pressed(KeyboardKey.F3)) showStats = !showStats;
        if (paused) HandlePauseMenu();
        else if (devices.PadPressed(GamepadButton.MiddleRight)
                 || ((devices.Pressed(KeyboardKey.Escape) || devices.PadPressed(GamepadButton.RightFaceRight)) && !ScenePanelOpen()))
            Pause();
        HandleSoundKeys();
        bool focused = IsWindowFocused();
        // Only a real loss of focus pauses: under a virtual screen the window may never get focus at all.
        if (wasFocused && !focused && !automated && !paused) Pause();
        wasFocused = focused;
    }

    /// <summary>
    /// A panel of buttons in the scene (game over, say) takes Esc and B as its own "back"; the pause menu
    /// stays on Start, or on Esc once the panel is gone.
    /// </summary>
    private bool ScenePanelOpen()
    {
        var panels = scene.ActiveComponents<ButtonPanel>();
        for (int i = 0; i < panels.Count; i++) if (panels[i].IsActiveAndEnabled) return true;
        return false;
    }

    private void Pause()
    {
        paused = true;
        pauseMenu.HasSound = audio is not null;
        pauseMenu.Open();
        // A pointer resting over the menu does not take the focus until it moves.
        lastMenuPointer = GetMousePosition();
    }

    private bool framePending;

    /// <summary>The CPU work of a frame that needs no drawing: what the renderer merges and the UI's layout.</summary>
    private void PrepareFrame(Vector2 window)
    {
        var camera = Camera.Main(scene);
        if (camera is not null) renderer.Prepare(scene, camera, (int)window.X, (int)window.Y);
        ui.Layout(scene, camera, window);
    }

    /// <summary>Presents the frame drawn last; the swap polls the devices, so the key queue is read around it.</summary>
    private void SwapFrame()
    {
        framePending = false;
        RaylibDevices.BeforePoll(devices);
        EndDrawing();
        RaylibDevices.AfterPoll(devices);
    }

    private void DrawFrame(Vector2 window)
    {
        BeginDrawing();
        renderer.BeforeClear();
        var sky = scene.SkyColor;
        ClearBackground(UIRenderer.ToRl(sky));
        var camera = Camera.Main(scene);
        renderer.ShowAxes = showStats;
        if (camera is not null) renderer.Draw(scene, camera, (int)window.X, (int)window.Y);
        ui.Draw();
        if (!paused) ui.DrawJoystick(scene.Input.Joystick);
        if (showStats) DrawStatsOverlay();
        if (paused) DrawPauseOverlay(window);
    }

    private bool SaveScreenshot(string file)
    {
        // TakeScreenshot drops any directory part; read the frame back and write it where we were asked to.
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(file);
        var image = LoadImageFromScreen();
        bool ok = Directory.Exists(Path.GetDirectoryName(full)) && ExportImage(image, full);
        UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"digsite: could not write the screenshot to '{full}' (does the folder exist?)");
        return ok;
    }

    private string StatsHeader(int frames)
    {
        int measured = stats.Count;
        string pacing = options.FrameRate switch
        {
            null => $"vsync, and at most {FrameCap.UnsyncedRate} fps where vsync is not honoured",
            0 => "no cap",
            int n => $"at most {n} fps, no vsync",
        };
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames: {frames} run, {measured} measured (the first {Math.Min(frames, WarmupFrames)} left out as warm-up); pacing: {pacing}");
    }

    private void Restart()
    {
        watchdog?.Beat();
        renderer.ForgetScene();
        ui.Pointer.Reset();
        scene = createScene();
        watchdog?.Beat();
        paused = false;
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        watchdog?.Dispose();
        renderer?.Dispose();
        fonts?.Dispose();
        CloseWindow();
        windowOpen = false;
    }
}
