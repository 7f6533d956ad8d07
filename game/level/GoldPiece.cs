using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stacking;

namespace Digsite.Game.Level;

/// <summary>The gold piece: a small ingot with a trigger box a little larger than itself.</summary>
public static class GoldPiece
{
    public static readonly Template Template = new("GoldPiece", root =>
    {
        var scene = root.Scene;
        Build.Part(scene, "Ingot", root.Transform, Primitives.Box, Looks.Gold, new Vector3(0, 0.25f, 0), new Vector3(1f, 0.5f, 0.6f));
        Build.Part(scene, "Top", root.Transform, Primitives.Box, Looks.Gold, new Vector3(0, 0.6f, 0), new Vector3(0.8f, 0.2f, 0.45f));
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.35f, 0), Size = new Vector3(1.2f, 0.9f, 0.9f) });
        root.AddComponent(new Stackable { stackType = StackableType.Gold });
    });
}
