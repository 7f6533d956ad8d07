using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Combat;

/// <summary>What enemies and warriors share: reach, facing, and reading a target's health.</summary>
internal static class Fighters
{
    /// <summary>Distance between the two characters' positions at which both sides stop and strike.</summary>
    public const float Reach = 1.75f;

    /// <summary>Agent speed while chasing a target.</summary>
    public const float ChaseSpeed = 3f;

    public static bool InReach(Transform self, Transform target) =>
        Vector3.DistanceSquared(self.Position, target.Position) <= Reach * Reach;

    /// <summary>Turns about the vertical axis only, so a target standing a little higher never tips the body over.</summary>
    public static void Face(Transform self, Transform target)
    {
        var p = target.Position;
        p.Y = self.Position.Y;
        self.LookAt(p);
    }

    /// <summary>The health of <paramref name="target"/>, kept while the target stays the same so a fight costs no look-up per frame.</summary>
    public static Health? HealthOf(Transform? target, ref Transform? cachedFor, ref Health? cached)
    {
        if (!ReferenceEquals(target, cachedFor))
        {
            cachedFor = target;
            cached = target?.SceneObject.GetComponent<Health>();
        }
        return cached;
    }
}
