using Digsite.Engine;

namespace Digsite.Game.Core;

internal static class TransformExists
{
    /// <summary>True when the transform belongs to an object that still exists; a destroyed target counts as none.</summary>
    public static bool Exists(this Transform? t) => t is not null && !t.SceneObject.IsDestroyed;
}
