using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Terrain;

/// <summary>
/// A body that dents rocks ("DeformableMesh") on first contact: one deep dent, straight down, at every
/// contact point. Marked <see cref="imLast"/>, it also credits 1 rock per point. Rocks without an enabled
/// <see cref="MeshDeformer"/> are left alone.
/// </summary>
public sealed class Deformer : Component
{
    public const float Radius = 0.8f, StepRadius = 0.05f, Strength = -10f, StepStrength = -0.05f;

    /// <summary>Whether this deformer credits rock.</summary>
    public bool imLast;

    public Deformer() => imLast = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        var rock = collision.SceneObject;
        if (rock.Tag != Tags.DeformableMesh) return;
        var deformer = rock.GetComponent<MeshDeformer>();
        if (deformer is null || !deformer.Enabled) return;
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            deformer.Deform(contacts[i].Point, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
            if (imLast) AddRockBalance();
        }
    }

    public void AddRockBalance() => GameManager.Instance?.UpdateRockBalance(1);
}
