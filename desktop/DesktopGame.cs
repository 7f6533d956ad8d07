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
        if (!automated) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        if (!WindowProbe.CanOpenWindow()) throw new NoDisplayException(NoDisplayMessage);
        try
        {
            InitWindow(options.Width, options.Height, "Digsite");
        }
        catch (DllNotFoundException)
        {
            throw new NoDisplayException(NoDisplayMessage);
        }
        if (!IsWindowReady()) throw new NoDisplayException(NoDisplayMessage);
        windowOpen = true;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(480, 270);
        SetTargetFPS(0);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        try
        {
            renderer = new SceneRenderer();
        }
        catch (InvalidOperationException)
        {
            throw new NoDisplayException(NoDisplayMessage);
        }
        fonts = new FontCache(FontCache.DefaultPath);
        ui = new UIRenderer(fonts);
        wasFocused = IsWindowFocused();
    }

    private int Loop()
    {
        long last = Stopwatch.GetTimestamp();
        int frames = 0;
        int exitCode = 0;
        while (!quit && !WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            double wall = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;

            HandleWindowKeys();
            var window = new Vector2(GetScreenWidth(), GetScreenHeight());
            // A game played by an input driver (the bot) keeps the devices out of its input model; its own
            // pointer presses reach the buttons the way the mouse's would.
            bool driven = scene.InputDriven;
            var pointer = driven ? scene.Input.PointerPosition : GetMousePosition();
            bool down = driven ? scene.Input.MouseButtonHeld(Engine.MouseButton.Left) : IsMouseButtonDown(MouseButton.Left);
            if (paused) ui.Pointer.Reset();
            else if (driven) ui.Pointer.Update(ui.Items, pointer, down);
            else ui.Pointer.Update(ui.Items, pointer, down, IsMouseButtonPressed(MouseButton.Left), IsMouseButtonReleased(MouseButton.Left));
            bool pointerFree = !paused && !ui.Pointer.OverUI && !ui.Pointer.Captured;
            if (driven) scene.Input.ScreenSize = window;
            else input.Poll(scene.Input, pointerFree, ui.HudScale);
            if (paused) input.Release(scene.Input.Joystick);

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
            DrawFrame(window);
            // The PNG encoding is not part of the frame the player sees; keep it out of the render time.
            long shotStart = Stopwatch.GetTimestamp();
            if (lastFrame && options.Screenshot is not null && !SaveScreenshot(options.Screenshot)) exitCode = 1;
            long shotTicks = Stopwatch.GetTimestamp() - shotStart;
            EndDrawing();
            double renderMs = Stopwatch.GetElapsedTime(renderStart + shotTicks).TotalMilliseconds;

            frames++;
            if (frames > WarmupFrames)
            {
                stats.Add((float)(wall * 1000.0), (float)updateMs, (float)physicsMs, (float)renderMs);
                shadowBudget.Add((float)(wall * 1000.0), renderer);
            }
            if (lastFrame) break;
            // The scene asks, the front end acts: a game-over panel's Restart builds the scene afresh.
            if (scene.QuitRequested) quit = true;
            else if (scene.RestartRequested) Restart();
            if (IsWindowMinimized()) WaitTime(0.05);
        }
        if (options.Stats) Console.Write(stats.Summary(CountsText()));
        return exitCode;
    }

    private void HandleWindowKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        if (IsKeyPressed(KeyboardKey.F3)) showStats = !showStats;
        if (IsKeyPressed(KeyboardKey.Escape)) paused = !paused;
        HandleSoundKeys();
        bool focused = IsWindowFocused();
        // Only a real loss of focus pauses: under a virtual screen the window may never get focus at all.
        if (wasFocused && !focused && !automated) paused = true;
        wasFocused = focused;
    }

    private void DrawFrame(Vector2 window)
    {
        BeginDrawing();
        var sky = scene.SkyColor;
        ClearBackground(UIRenderer.ToRl(sky));
        var camera = Camera.Main(scene);
        renderer.ShowAxes = showStats;
        if (camera is not null) renderer.Draw(scene, camera, (int)window.X, (int)window.Y);
        ui.Layout(scene, camera, window);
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

    private void Restart()
    {
        renderer.ForgetScene();
        ui.Pointer.Reset();
        scene = createScene();
        paused = false;
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        renderer?.Dispose();
        fonts?.Dispose();
        CloseWindow();
        windowOpen = false;
    }
}
