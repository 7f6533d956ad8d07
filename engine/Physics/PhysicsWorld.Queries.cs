using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Ray casts against the colliders as the last physics step left them (colliders enabled since are built first).
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayMask;
    private bool rayHitsTriggers;

    /// <summary>
    /// The nearest collider along the ray from <paramref name="origin"/> within <paramref name="maxDistance"/>,
    /// on a layer in <paramref name="layerMask"/> (bit i for layer i). Triggers are skipped unless
    /// <paramref name="hitTriggers"/>: the terrain's block boxes would otherwise catch every ray at the ground.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !Collider.Finite(origin) || !float.IsFinite(len) || !(maxDistance > 0)) return false;
        Flush();
        SyncStatics();
        var dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(Conv.J(origin), Conv.J(dir), rayPre, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(Conv.J(origin), Conv.J(dir), maxDistance, rayPre, null, out proxy, out normal, out lambda);
        ColliderShape? best = found ? proxy as ColliderShape : null;
        if (best is null) lambda = maxDistance;
        if (hitTriggers) RaycastGrid(Conv.J(origin), Conv.J(dir), ref best, ref lambda, ref normal);
        if (best is null) return false;
        var n = Conv.V(normal);
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit(best.Collider, origin + dir * lambda, n, lambda);
        return true;
    }

    /// <summary>
    /// The static triggers, which only the grid holds, against the ray: each one tested, so a ray that
    /// asks for triggers costs in proportion to their number (nothing in the game's loop asks).
    /// </summary>
    private void RaycastGrid(JVector origin, JVector dir, ref ColliderShape? best, ref float lambda, ref JVector normal)
    {
        int stamp = ++queryStamp;
        foreach (var list in triggerGrid.Cells.Values) RaycastList(list, stamp, origin, dir, ref best, ref lambda, ref normal);
        RaycastList(triggerGrid.Big, stamp, origin, dir, ref best, ref lambda, ref normal);
    }

    private void RaycastList(List<Collider> list, int stamp, JVector origin, JVector dir, ref ColliderShape? best, ref float lambda, ref JVector normal)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            if (!c.registered || (rayMask & (1 << c.SceneObject.Layer)) == 0) continue;
            foreach (var s in c.shapes)
            {
                if (!NarrowPhase.RayCast(s, c.gridOrientation, c.gridPosition, origin, dir, out float l, out var nrm)) continue;
                if (l < 0 || l >= lambda) continue;
                lambda = l;
                normal = nrm;
                best = s;
            }
        }
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>The ray from <paramref name="camera"/>'s eye through a window pixel (y down), as the pointer picks.</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, Vector2 screenSize, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        Raycast(camera.ScreenPointToRay(screenPoint, screenSize), out hit, maxDistance, layerMask, hitTriggers);

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Collider;
        if (!c.registered || (c.IsTrigger && !rayHitsTriggers)) return false;
        return (rayMask & (1 << c.SceneObject.Layer)) != 0;
    }
}
