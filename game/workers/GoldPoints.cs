using Digsite.Engine;

namespace Digsite.Game.Workers;

/// <summary>
/// The slots beside a mine that its gold pieces jump into. A slot is free while its object has no child:
/// a piece becomes the slot's child as soon as it is made and stops being one when the player takes it.
/// </summary>
public sealed class GoldPoints : Component
{
    /// <summary>The slots, in the order they are filled.</summary>
    public SceneObject[] points;

    public GoldPoints()
    {
        points = [];
    }

    /// <summary>The first slot without a child, in array order; none and false when every slot holds a piece.</summary>
    public bool IsEmpty(out Transform? emptyTransform)
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i].ChildCount != 0) continue;
            emptyTransform = points[i].Transform;
            return true;
        }
        emptyTransform = null;
        return false;
    }
}
