using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Terrain;

/// <summary>What the rock test tools share: finding the rock under the pointer and its deformer.</summary>
internal static class RockTools
{
    /// <summary>
    /// While the primary button is held: the ray from the main camera through the pointer, when it hits a
    /// rock ("DeformableMesh").
    /// </summary>
    public static bool PointedRock(Component tool, out RaycastHit hit, out MeshDeformer deformer)
    {
        hit = default;
        deformer = null!;
        var input = tool.Input;
        if (!input.MouseButtonHeld(MouseButton.Left)) return false;
        var camera = Camera.Main(tool.Scene);
        if (camera is null) return false;
        if (!tool.Scene.Physics.Raycast(camera, input.PointerPosition, input.ScreenSize, out hit)) return false;
        if (hit.SceneObject.Tag != Tags.DeformableMesh) return false;
        deformer = DeformerOf(hit.SceneObject, tool);
        return true;
    }

    /// <summary>A rock's deformer; a rock without one is a level-building mistake, named here.</summary>
    public static MeshDeformer DeformerOf(SceneObject rock, Component tool) =>
        rock.GetComponent<MeshDeformer>()
        ?? throw new InvalidOperationException($"{tool.GetType().Name} on '{tool.Name}': rock '{rock.Name}' is tagged \"{Tags.DeformableMesh}\" but has no MeshDeformer.");
}
