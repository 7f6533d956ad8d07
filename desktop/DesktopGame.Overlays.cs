using System.Globalization;
using System.Numerics;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;
using RColor = Raylib_cs.Color;

namespace Digsite.Desktop;

public sealed partial class DesktopGame
{
    private readonly string[] statsLines = new string[6];
    private readonly object[] statsOwners = [new(), new(), new(), new(), new(), new()];
    private int statsRefresh;
    private double smoothedFrameMs;
    private int overlayPressed = -1;
    private Vector2 lastMenuPointer;
    private readonly object[] pauseOwners = [new(), new(), new(), new()];

    private string CountsText()
    {
        var c = renderer.Counts;
        return string.Create(CultureInfo.InvariantCulture,
            $"objects: {scene.ObjectCount}  ticking components: {scene.ComponentCount}  renderers: {c.Renderers} (batched {c.Batched}, culled {c.Culled})  draw calls: {c.DrawCalls}  triangles: {c.Triangles}  particles: {c.Particles}  gpu meshes: {c.GpuMeshes} (last frame {c.Uploads} uploaded, {c.Updates} updated)\n");
    }

    /// <summary>F3: frame rate, the split of the last frames' time, and what the scene holds.</summary>
    private void DrawStatsOverlay()
    {
        smoothedFrameMs = smoothedFrameMs <= 0 ? stats.Last.frame : smoothedFrameMs * 0.95 + stats.Last.frame * 0.05;
        // Rebuilt a few times a second: readable numbers, and no string churn every frame.
        if (statsRefresh-- <= 0 || statsLines[0] is null)
        {
            statsRefresh = 15;
            var (f, u, p, r) = stats.Last;
            var c = renderer.Counts;
            var inv = CultureInfo.InvariantCulture;
            statsLines[0] = string.Create(inv, $"{(smoothedFrameMs > 0 ? 1000.0 / smoothedFrameMs : 0):0} fps   frame {f:0.0} ms");
            statsLines[1] = string.Create(inv, $"update {u:0.00}  physics {p:0.00}  render {r:0.00} ms");
            statsLines[2] = string.Create(inv, $"objects {scene.ObjectCount}   ticking {scene.ComponentCount}");
            statsLines[3] = string.Create(inv, $"renderers {c.Renderers}  batched {c.Batched}  culled {c.Culled}");
            statsLines[4] = string.Create(inv, $"draws {c.DrawCalls}  triangles {c.Triangles}  particles {c.Particles}");
            statsLines[5] = string.Create(inv, $"gpu meshes {c.GpuMeshes}  uploads {c.Uploads}  updates {c.Updates}");
        }
        float s = UILayout.Legible(ui.HudScale, 18f);
        float size = 18f * s, line = size * 1.3f;
        var origin = new Vector2(GetScreenWidth() - 470f * s, 12f * s);
        DrawRectangleRounded(new Rectangle(origin.X - 10 * s, origin.Y - 6 * s, 460 * s, line * statsLines.Length + 12 * s), 0.08f, 6, new RColor(10, 14, 22, 170));
        for (int i = 0; i < statsLines.Length; i++)
            fonts.Draw(fonts.Utf8(statsOwners[i], statsLines[i]), origin + new Vector2(0, i * line), size, i == 0 ? new RColor(255, 230, 120, 255) : RColor.White, outline: false);
        UIRenderer.HandOver();
    }

    /// <summary>The pause menu's smallest text, the no-sound note; the menu grows in a small window to keep it legible.</summary>
    private const float SmallestMenuFont = 20f;

    /// <summary>Height of the menu in reference pixels: title, three buttons, the sound row and its note.</summary>
    private const float MenuHeight = 436f;

    /// <summary>Window pixels per reference pixel for the menu.</summary>
    private static float MenuScale(Vector2 window) =>
        UILayout.Legible(UILayout.ScreenScale(new Vector2(1280, 720), window), SmallestMenuFont);

    /// <summary>The frame's menu keys (the gamepad's Start also closes the menu it opened).</summary>
    private void HandlePauseMenu()
    {
        var action = pauseMenu.Handle(devices);
        if (devices.PadPressed(GamepadButton.MiddleRight)) action = PauseAction.Resume;
        Do(action);
    }

    private void Do(PauseAction action)
    {
        switch (action)
        {
            case PauseAction.Resume: PlayMenuClick(); paused = false; break;
            case PauseAction.Restart: PlayMenuClick(); Restart(); break;
            case PauseAction.Quit: PlayMenuClick(); quit = true; break;
            case PauseAction.VolumeDown: StepVolume(-1); break;
            case PauseAction.VolumeUp: StepVolume(1); break;
            case PauseAction.ToggleMute: if (audio is not null) ToggleMute(); break;
        }
    }

    /// <summary>
    /// Esc: the game stands still behind a dimmed screen with resume, restart and quit, and the sound row.
    /// The focused item wears a ring; the pointer moving onto an item moves the focus there.
    /// </summary>
    private void DrawPauseOverlay(Vector2 window)
    {
        float s = MenuScale(window);
        float cx = window.X * 0.5f, top = window.Y * 0.5f - MenuHeight * 0.5f * s;
        DrawRectangle(0, 0, (int)window.X, (int)window.Y, new RColor(8, 10, 18, 150));
        // A darker card under the menu, so the HUD's own panels behind it do not read through its text.
        float pad = 20 * s;
        DrawRectangleRounded(new Rectangle(cx - 320 * s, top - pad, 640 * s, MenuHeight * s + 2 * pad), 0.08f, 8, new RColor(12, 14, 22, 235));
        var title = fonts.Utf8(pauseOwners[3], "Paused");
        float titleSize = 64 * s;
        var tsize = fonts.Measure(title, titleSize);
        fonts.Draw(title, new Vector2(cx - tsize.X * 0.5f, top), titleSize, RColor.White, outline: true);

        var mouse = GetMousePosition();
        var left = MouseButton.Left;
        bool down = devices.MouseDown(left), pressedNow = devices.MousePressed(left), releasedNow = devices.MouseReleased(left);
        bool pointerMoved = mouse != lastMenuPointer;
        lastMenuPointer = mouse;
        for (int i = 0; i < PauseMenu.ButtonLabels.Length; i++)
        {
            var r = new Rectangle(cx - 150 * s, top + (100 + i * 80) * s, 300 * s, 64 * s);
            bool hover = CheckCollisionPointRec(mouse, r);
            if (hover && pointerMoved) pauseMenu.Point(i);
            if (pressedNow && hover) overlayPressed = i;
            bool pressed = overlayPressed == i && (down || pressedNow) && hover;
            var face = pressed ? new RColor(200, 190, 150, 255) : hover ? new RColor(255, 244, 200, 255) : new RColor(240, 240, 240, 255);
            DrawRectangleRounded(new Rectangle(r.X, r.Y + 5 * s, r.Width, r.Height), 0.35f, 8, new RColor(0, 0, 0, 90));
            float sink = pressed ? 3 * s : 0;
            DrawRectangleRounded(new Rectangle(r.X, r.Y + sink, r.Width, r.Height), 0.35f, 8, face);
            if (pauseMenu.Focus.Index == i) UIRenderer.DrawFocusRing(new UIRect(r.X, r.Y, r.Width, r.Height), s);
            var label = fonts.Utf8(pauseOwners[i], PauseMenu.ButtonLabels[i]);
            float size = 32 * s;
            var m = fonts.Measure(label, size);
            fonts.Draw(label, new Vector2(r.X + (r.Width - m.X) * 0.5f, r.Y + sink + (r.Height - m.Y) * 0.5f), size, new RColor(40, 44, 56, 255), outline: false);
            if (releasedNow && overlayPressed == i && hover) Do(PauseMenu.ActionOf(i));
        }
        if (releasedNow) overlayPressed = -1;
        DrawSoundControls(cx, top + 352 * s, s, mouse, pointerMoved);
        UIRenderer.HandOver();
    }
}
