using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Terrain;

/// <summary>A test body that sinks into the rock it rests on: every physics step, a shallow dent at each contact point.</summary>
public sealed class SphereBehaviour : Component
{
    public const float Radius = 0.5f, StepRadius = 0.05f, Strength = -0.5f, StepStrength = -0.05f;

    protected override void OnCollisionStay(Collision collision)
    {
        var rock = collision.SceneObject;
        if (rock.Tag != Tags.DeformableMesh) return;
        var deformer = RockTools.DeformerOf(rock, this);
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
            deformer.Deform(contacts[i].Point, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
    }
}
