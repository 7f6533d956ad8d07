namespace Digsite.Engine;

public sealed partial class Scene
{
    /// <summary>
    /// True (the default) while the scene's picture may be drawn. A run without a window sets it false, and work
    /// that only changes what is drawn (bars turned to the camera, sprays, merged meshes for the GPU) then skips
    /// itself. Such work must leave the game as it was, and must pick up, exact, in the first step or frame after
    /// this is set back: a window that takes over a game played ahead draws the picture it would have drawn.
    /// </summary>
    public bool Drawn { get; set; } = true;
}
