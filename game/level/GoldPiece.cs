using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stacking;

namespace Digsite.Game.Level;

/// <summary>The gold piece: an ingot a little lower than the stack spacing, with a trigger box a little larger than itself.</summary>
public static class GoldPiece
{
    public static Template Create() => new("GoldPiece", root =>
    {
        var scene = root.Scene;
        Build.Part(scene, "Ingot", root.Transform, Primitives.Box, Looks.Gold, new Vector3(0, 0.21f, 0), new Vector3(0.8f, 0.42f, 0.5f));
        Build.Part(scene, "Top", root.Transform, Primitives.Box, Looks.Gold, new Vector3(0, 0.5f, 0), new Vector3(0.62f, 0.16f, 0.36f));
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.3f, 0), Size = new Vector3(1f, 0.8f, 0.8f) });
        root.AddComponent(new Stackable { stackType = StackableType.Gold });
    });
}
