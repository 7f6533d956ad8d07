namespace Digsite.Engine;

// Requests the scene's content makes of whatever runs it. A scene cannot rebuild or end itself: the
// front end that built it reads these after a frame and acts on them (a restart builds a new scene).
public sealed partial class Scene
{
    /// <summary>True once something in the scene has asked to be built afresh.</summary>
    public bool RestartRequested { get; private set; }

    /// <summary>True once something in the scene has asked for the game to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the front end to replace this scene with a freshly built one after the current frame.</summary>
    public void RequestRestart() => RestartRequested = true;

    /// <summary>Asks the front end to end the game after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;
}
