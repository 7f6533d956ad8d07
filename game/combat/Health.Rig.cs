using Digsite.Engine;

namespace Digsite.Game.Combat;

// What a death switches: the bodies, colliders and smoothing in the character's hierarchy (its own object
// included, inactive objects left out, in hierarchy order) and the colliders of its own object. Found in
// one walk and kept while the hierarchy stays as it was, so a whole side falling at once does not search
// every rig three times; a piece stacked on the player or a sword shown since makes the next death look again.
public sealed partial class Health
{
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> ownColliders = new();
    private readonly List<RenderInterpolation> smoothing = new();
    private int rigVersion;
    private bool rigFound;

    private void FindRig()
    {
        var root = SceneObject;
        if (rigFound && rigVersion == root.HierarchyVersion) return;
        bodies.Clear();
        colliders.Clear();
        ownColliders.Clear();
        smoothing.Clear();
        if (root.ActiveInHierarchy) Gather(root);
        root.GetComponents(ownColliders);
        rigVersion = root.HierarchyVersion;
        rigFound = true;
    }

    private void Gather(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c is RigidBody b) bodies.Add(b);
            else if (c is Collider col) colliders.Add(col);
            else if (c is RenderInterpolation r) smoothing.Add(r);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy) Gather(child);
        }
    }
}
