using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// A recipe for a tree of scene objects. The builder runs on a fresh root each time a copy is made,
/// so every reference it sets points into that copy, and the copy's creation hooks run only once the
/// whole tree exists. The root's local scale is whatever the builder leaves; position and rotation are the caller's.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentException($"Template '{Name}' placed at a non-finite position {position}.", nameof(position));
        using (scene.Batch())
        {
            var root = scene.CreateObject(Name, parent);
            try
            {
                build(root);
            }
            catch (Exception e)
            {
                // A half-built copy never comes alive: switched off before the batch ends, it runs no
                // hooks and goes at the end of the frame.
                root.SetActive(false);
                scene.Destroy(root);
                throw new InvalidOperationException($"Template '{Name}' failed to build: {e.Message}", e);
            }
            root.Transform.Rotation = rotation;
            root.Transform.Position = position;
            return root;
        }
    }

    public override string ToString() => $"Template {Name}";
}
