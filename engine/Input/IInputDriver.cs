namespace Digsite.Engine;

/// <summary>
/// Something that plays the game through its input, as a person would: a recorded replay or a bot. The
/// scene asks every driver at the start of each frame, before that frame's physics steps, so what a driver
/// writes is what the frame's steps and frame work read, exactly as if the front end had read it from the devices.
/// </summary>
public interface IInputDriver
{
    void DriveInput(InputState input);
}
