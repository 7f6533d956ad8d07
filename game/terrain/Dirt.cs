using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Terrain;

/// <summary>
/// A thrown dirt piece. The first touch by the player sends it into the goal (the object tagged "Goal")
/// in 0.75 s; on arrival it adds 2 rock and is destroyed. A piece is collected once: later touches
/// during the flight do nothing.
/// </summary>
public sealed class Dirt : Component
{
    public const float FlightTime = 0.75f;
    public const int RockPerPiece = 2;

    public SceneObject? goal;

    private bool collected;

    /// <summary>True from the first touch by the player on.</summary>
    public bool Collected => collected;

    protected override void OnStart() => goal = Scene.FindWithTag(Tags.Goal);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player || collected) return;
        if (!goal.Exists())
            throw new InvalidOperationException($"Dirt on '{Name}': the scene has no object tagged \"Goal\" to fly into.");
        collected = true;
        GameSounds.Play(Scene, GameSounds.Clod);
        Transform.SetParent(goal!.Transform, keepWorldPose: true);
        Transform.LocalMoveTo(Vector3.Zero, FlightTime).OnComplete(Arrive);
        Transform.ScaleTo(Vector3.One, 0.9f);
    }

    private void Arrive()
    {
        GameManager.Instance?.UpdateRockBalance(RockPerPiece);
        Destroy(SceneObject);
    }
}
