/*
 * Builds a signpost as one small object tree: the post is the root, a world-space canvas hangs
 * above it, and both texts sit on the canvas's background panel.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>A post with a board that always faces the camera: a title in large letters over one line of what the place does.</summary>
internal static class Signboard
{
    public static SceneObject Create(Scene scene, Transform parent, Vector3 at, string title, string line, Color titleColor)
    {
        var post = scene.CreateObject("Signpost", at, parent);
        // Centred at half its height, the post runs from y = 0 to 2.6, so changing one number
        // means changing the other.
        Build.Part(scene, "Post", post.Transform, Primitives.Box, Looks.Wood, new Vector3(0, 1.3f, 0), new Vector3(0.14f, 2.6f, 0.14f));
        var board = scene.CreateObject("Sign", new Vector3(0, 3.1f, 0), post.Transform);
        // At 0.012 units per pixel, 250 x 100 pixels become a board 3 units wide and 1.2 high.
        board.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.012f, ReferenceSize = new(250, 100) });
        var panel = scene.CreateObject("Board", board.Transform).AddComponent(new Image
        {
            Size = new(250, 100),
            Shape = ImageShape.RoundedRectangle,
            Color = new Color(0.12f, 0.09f, 0.06f, 0.9f),
        });
        scene.CreateObject("Title", panel.Transform).AddComponent(new Text
        {
            Value = title, FontSize = 44f, Color = titleColor,
            Anchor = new(0.5f, 0f), Pivot = new(0.5f, 0f), Offset = new(0f, 4f), Size = new(240f, 50f),
        });
        scene.CreateObject("Line", panel.Transform).AddComponent(new Text
        {
            Value = line, FontSize = 30f, Color = Color.White,
            Anchor = new(0.5f, 1f), Pivot = new(0.5f, 1f), Offset = new(0f, -8f), Size = new(240f, 40f),
        });
        return post;
    }
}
