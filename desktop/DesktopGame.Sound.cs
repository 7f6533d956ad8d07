/*
 * Keys, slider and mute button all change the sound settings through SetVolume and ToggleMute,
 * which write to the DesktopAudio and then to the current scene's audio. StartAudio has to run
 * first; until then audio is null and the key, step and draw methods do nothing. UpdateAudio then
 * passes the settings on again and plays the sounds the scene has queued. DrawSoundControls both
 * draws the row and reads the mouse, with draggingVolume and mutePressed carrying a press over to
 * the frame of its release.
 */
using System.Numerics;
using Digsite.Desktop.Audio;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;
using RColor = Raylib_cs.Color;

namespace Digsite.Desktop;

// Sound in the window: the device opens with the window and closes with it, M mutes at any time, and the
// pause menu carries a volume slider and a mute button (- and + step the volume while paused).
public sealed partial class DesktopGame
{
    /// <summary>
    /// The grid that SetVolume snaps to. It has to divide 1 evenly, or full volume cannot be
    /// reached and the labels' percentages no longer match.
    /// </summary>
    private const float VolumeStep = 0.05f;

    private static readonly string[] VolumeLabels = BuildVolumeLabels();
    private readonly object[] soundOwners = [new(), new(), new()];
    private DesktopAudio? audio;
    private bool draggingVolume, mutePressed;

    private DesktopAudio StartAudio() => audio = DesktopAudio.Start();

    private void UpdateAudio() => audio?.Update(scene);

    private void HandleSoundKeys()
    {
        if (audio is null) return;
        if (devices.Pressed(KeyboardKey.M)) ToggleMute();
        if (!paused)
        {
            // Drops a half-finished press when the menu closes; otherwise the slider could still
            // follow the mouse when the menu next opens.
            draggingVolume = mutePressed = false;
            return;
        }
        if (devices.Pressed(KeyboardKey.Minus) || devices.Pressed(KeyboardKey.KpSubtract)) StepVolume(-1);
        if (devices.Pressed(KeyboardKey.Equal) || devices.Pressed(KeyboardKey.KpAdd)) StepVolume(1);
    }

    private void StepVolume(int direction)
    {
        // Two grid steps, so 0.8 goes up to 0.9; SetVolume clamps a step past either end.
        if (audio is not null) SetVolume(audio.Volume + direction * VolumeStep * 2, click: true);
    }

    private void ToggleMute()
    {
        // Callers check audio for null first.
        audio!.Muted = !audio.Muted;
        scene.Audio.Muted = audio.Muted;
        PlayMenuClick();
    }

    private void SetVolume(float value, bool click)
    {
        // Clamps before snapping: 0.83 / 0.05 is about 16.6, which rounds to 17 and gives 0.85.
        audio!.Volume = MathF.Round(Math.Clamp(value, 0f, 1f) / VolumeStep) * VolumeStep;
        scene.Audio.MasterVolume = audio.Volume;
        if (click) PlayMenuClick();
    }

    /// <summary>The scene's button sound, for the menu's own buttons; heard at once, the game being paused or not.</summary>
    private void PlayMenuClick()
    {
        var click = scene.Audio.ButtonSound;
        if (click is not null) scene.Audio.Play(click);
    }

    /// <summary>The pause menu's sound row below its buttons: "Volume N%", a slider, and a mute button.</summary>
    private void DrawSoundControls(float cx, float top, float s, Vector2 mouse, bool pointerMoved)
    {
        if (audio is null) return;
        float height = 52 * s, mid = top + height * 0.5f;
        var left = MouseButton.Left;
        bool down = devices.MouseDown(left), pressedNow = devices.MousePressed(left), releasedNow = devices.MouseReleased(left);

        var dim = new RColor(255, 255, 255, audio.Muted ? 140 : 255);
        // Rounds because the division may fall just under a whole number, which the cast alone
        // would cut down; 0.8 gives index 16, "Volume 80%".
        var label = fonts.Utf8(soundOwners[0], VolumeLabels[(int)MathF.Round(audio.Volume / VolumeStep)]);
        float textSize = 26 * s;
        fonts.Draw(label, new Vector2(cx - 300 * s, mid - fonts.Measure(label, textSize).Y * 0.5f), textSize, dim, outline: true);

        var track = new Rectangle(cx - 140 * s, mid - 7 * s, 220 * s, 14 * s);
        // Wider than the track by 14 on each side, so the knob, 13 in radius, can still be grabbed
        // at either end.
        var grab = new Rectangle(track.X - 14 * s, top, track.Width + 28 * s, height);
        // Only a moving pointer takes the focus, so one at rest does not undo a choice made by
        // keys.
        if (pointerMoved && CheckCollisionPointRec(mouse, grab)) pauseMenu.Point(PauseMenu.Volume);
        if (pauseMenu.Focus.Index == PauseMenu.Volume) UIRenderer.DrawFocusRing(new UIRect(grab.X, grab.Y, grab.Width, grab.Height), s);
        if (pressedNow && CheckCollisionPointRec(mouse, grab)) draggingVolume = true;
        if (draggingVolume)
        {
            // A quarter along the track gives 0.25. The drag goes on outside the grab area, where
            // SetVolume clamps the result, and it clicks only on release, not every frame.
            if (down) SetVolume((mouse.X - track.X) / track.Width, click: false);
            if (releasedNow)
            {
                draggingVolume = false;
                PlayMenuClick();
            }
        }
        DrawRectangleRounded(track, 1f, 8, new RColor(30, 34, 46, 200));
        var fill = new Rectangle(track.X, track.Y, track.Width * audio.Volume, track.Height);
        if (fill.Width > 0) DrawRectangleRounded(fill, 1f, 8, audio.Muted ? new RColor(150, 150, 150, 255) : new RColor(255, 214, 110, 255));
        DrawCircleV(new Vector2(track.X + track.Width * audio.Volume, mid), 13 * s, CheckCollisionPointRec(mouse, grab) || draggingVolume ? new RColor(255, 244, 200, 255) : RColor.White);

        var button = new Rectangle(cx + 110 * s, top + 3 * s, 170 * s, height - 6 * s);
        bool hover = CheckCollisionPointRec(mouse, button);
        if (hover && pointerMoved) pauseMenu.Point(PauseMenu.Mute);
        if (pressedNow && hover) mutePressed = true;
        if (releasedNow)
        {
            // Toggles only if the press also began on the button; any release ends the press.
            if (mutePressed && hover) ToggleMute();
            mutePressed = false;
        }
        var face = mutePressed && hover ? new RColor(200, 190, 150, 255) : hover ? new RColor(255, 244, 200, 255) : new RColor(240, 240, 240, 255);
        DrawRectangleRounded(button, 0.35f, 8, face);
        if (pauseMenu.Focus.Index == PauseMenu.Mute) UIRenderer.DrawFocusRing(new UIRect(button.X, button.Y, button.Width, button.Height), s);
        var text = fonts.Utf8(soundOwners[1], audio.Muted ? "Unmute (M)" : "Mute (M)");
        float buttonText = 24 * s;
        var m = fonts.Measure(text, buttonText);
        fonts.Draw(text, new Vector2(button.X + (button.Width - m.X) * 0.5f, button.Y + (button.Height - m.Y) * 0.5f), buttonText, new RColor(40, 44, 56, 255), outline: false);

        if (!audio.Ready)
        {
            var note = fonts.Utf8(soundOwners[2], "no audio device found: the game is silent");
            float noteSize = 20 * s;
            var n = fonts.Measure(note, noteSize);
            fonts.Draw(note, new Vector2(cx - n.X * 0.5f, top + height + 8 * s), noteSize, new RColor(220, 220, 220, 220), outline: true);
        }
    }

    private static string[] BuildVolumeLabels()
    {
        // One label per grid step plus one for zero: 21 for a step of 0.05.
        int steps = (int)MathF.Round(1f / VolumeStep);
        var labels = new string[steps + 1];
        // Multiplies first because the division is whole-number: 17 * 100 / 20 is 85, while 17 /
        // 20 would be 0.
        for (int i = 0; i <= steps; i++) labels[i] = $"Volume {i * 100 / steps}%";
        return labels;
    }
}
