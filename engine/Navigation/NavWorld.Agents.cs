using System.Numerics;

namespace Digsite.Engine;

public sealed partial class NavWorld
{
    // Steering tuning: how far ahead agents look for each other, the gap they try to keep, and how hard they swerve.
    private const float AvoidHorizon = 1.2f;
    private const float AvoidMargin = 0.15f;
    private const float AvoidStrength = 1.6f;
    private const float SightCheckInterval = 0.25f;
    // Share of an overlap undone per frame; below 1 so that crowds settle instead of jittering.
    private const float SeparationRate = 0.8f;

    /// <summary>One frame of movement: read positions, plan along paths, steer around each other, move and turn.</summary>
    private void MoveAgents(float dt)
    {
        if (dt <= 0 || agents.Count == 0) return;
        for (int i = 0; i < agents.Count; i++) Plan(agents[i]);
        for (int i = 0; i < agents.Count; i++) Steer(agents[i]);
        for (int i = 0; i < agents.Count; i++) Separate(agents[i]);
        for (int i = 0; i < agents.Count; i++) Move(agents[i], dt);
    }

    /// <summary>The velocity the agent would like without others around: along its path, braking toward its halt point.</summary>
    private void Plan(NavAgent a)
    {
        var p = a.Transform.Position;
        a.position = new Vector2(p.X, p.Z);
        a.preferred = Vector2.Zero;
        a.push = Vector2.Zero;
        if (!a.HasPath) return;
        if (a.arrived)
        {
            a.remaining = Vector2.Distance(a.position, Flat2(a.corners[a.cornerIndex])) + a.lengthAfter[a.cornerIndex];
            return;
        }

        var corners = a.corners;
        int last = corners.Count - 1;
        // Inner corners count as passed a little early, so an agent nudged aside does not circle back to them.
        float reach = MathF.Max(0.05f, a.Radius * 0.5f);
        while (a.cornerIndex < last && Vector2.Distance(a.position, Flat2(corners[a.cornerIndex])) < reach) a.cornerIndex++;

        var corner = Flat2(corners[a.cornerIndex]);
        var toCorner = corner - a.position;
        float dist = toCorner.Length();
        a.remaining = dist + a.lengthAfter[a.cornerIndex];
        float room = a.remaining - a.HaltDistance;
        if (room <= 1e-3f || (dist < 1e-5f && a.cornerIndex == last))
        {
            a.arrived = true;
            return;
        }
        float speed = MathF.Min(a.Speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 1e-3f) * room));
        a.preferred = toCorner / dist * speed;
    }

    /// <summary>
    /// Swerves from agents it would come too close to within the horizon: away from the point of closest
    /// approach, or to its own right when meeting head-on, so two agents facing each other pass on opposite sides.
    /// Standing agents do not swerve; walkers go round them.
    /// </summary>
    private void Steer(NavAgent a)
    {
        a.desired = a.preferred;
        float speed = a.preferred.Length();
        if (speed < 1e-4f) return;
        var steer = Vector2.Zero;
        for (int j = 0; j < agents.Count; j++)
        {
            var b = agents[j];
            if (b == a) continue;
            var d = b.position - a.position;
            float safe = a.Radius + b.Radius + AvoidMargin;
            float reachSum = safe + (speed + b.preferred.Length()) * AvoidHorizon;
            if (d.LengthSquared() > reachSum * reachSum) continue;
            var w = b.preferred - a.preferred;
            float ww = w.LengthSquared();
            if (ww < 1e-6f) continue;
            float t = -Vector2.Dot(d, w) / ww;
            if (t < 0 || t > AvoidHorizon) continue;
            var closest = d + w * t;
            float cd = closest.Length();
            if (cd >= safe) continue;
            var away = cd > 1e-3f ? -closest / cd : new Vector2(a.preferred.Y, -a.preferred.X) / speed;
            steer += away * ((safe - cd) / safe * (1f - t / AvoidHorizon) * AvoidStrength * speed);
        }
        if (steer == Vector2.Zero) return;
        var v = a.preferred + steer;
        float len = v.Length();
        a.desired = len > speed ? v / len * speed : v;
    }

    /// <summary>Pushes overlapping agents apart: evenly between walkers, all onto the walker beside a standing agent.</summary>
    private void Separate(NavAgent a)
    {
        bool aWalks = a.preferred != Vector2.Zero;
        if (!aWalks) return;
        for (int j = 0; j < agents.Count; j++)
        {
            var b = agents[j];
            if (b == a) continue;
            var d = a.position - b.position;
            float rs = a.Radius + b.Radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= rs * rs) continue;
            float dist = MathF.Sqrt(dist2);
            // Two agents on one spot (spawned together) part to opposite sides, decided by their order.
            var dir = dist > 1e-4f ? d / dist : new Vector2(a.preferred.Y, -a.preferred.X) / a.preferred.Length() * (a.worldIndex < b.worldIndex ? 1 : -1);
            bool bWalks = b.preferred != Vector2.Zero;
            float share = bWalks ? 0.5f : 1f;
            a.push += dir * ((rs - dist) * share * SeparationRate);
        }
    }

    private void Move(NavAgent a, float dt)
    {
        var v3 = a.Velocity;
        var v = a.arrived ? Vector2.Zero : new Vector2(v3.X, v3.Z);
        var dv = a.desired - v;
        float maxDv = a.Acceleration * dt;
        float dvLen = dv.Length();
        v = dvLen > maxDv && dvLen > 0 ? v + dv / dvLen * maxDv : a.desired;
        float speed = v.Length();
        float top = MathF.Max(0, a.Speed);
        if (speed > top) { v = speed > 0 ? v / speed * top : Vector2.Zero; speed = top; }

        var from = a.position;
        var to = from + v * dt + a.push;
        bool reachedEnd = false;
        if (a.HasPath && !a.arrived && a.cornerIndex == a.corners.Count - 1)
        {
            // Never run past the halt point of the last leg, however long the frame.
            var end = Flat2(a.corners[a.cornerIndex]);
            float halt = a.HaltDistance;
            float left = Vector2.Distance(to, end);
            var travel = to - from;
            if (left <= halt + 1e-3f || Vector2.Dot(end - to, end - from) < 0)
            {
                var approach = end - from;
                float al = approach.Length();
                if (al > halt && Vector2.Dot(travel, approach) > 0) to = end - approach / al * MathF.Min(halt, al);
                reachedEnd = true;
            }
        }
        to = Constrain(from, to);
        if (reachedEnd)
        {
            a.arrived = true;
            v = Vector2.Zero;
        }
        if (a.HasPath)
        {
            var corner = Flat2(a.corners[a.cornerIndex]);
            a.remaining = Vector2.Distance(to, corner) + a.lengthAfter[a.cornerIndex];
        }
        a.SetVelocity(new Vector3(v.X, 0, v.Y));

        var moved = to - from;
        var t = a.Transform;
        if (moved.LengthSquared() > 1e-12f)
        {
            var p = t.Position;
            float y = grid.IsEmpty ? p.Y : grid.GroundY + a.BaseOffset;
            t.Position = new Vector3(to.X, y, to.Y);
        }
        if (a.UpdateRotation && speed > 0.05f && !reachedEnd) Turn(a, v, dt);
        CheckSight(a, dt);
    }

    /// <summary>Turns toward the walking direction at the agent's angular speed, about the vertical axis only.</summary>
    private static void Turn(NavAgent a, Vector2 v, float dt)
    {
        var t = a.Transform;
        var f = t.Forward;
        float current = MathF.Atan2(f.X, f.Z);
        float target = MathF.Atan2(v.X, v.Y);
        float delta = target - current;
        while (delta > MathF.PI) delta -= 2 * MathF.PI;
        while (delta < -MathF.PI) delta += 2 * MathF.PI;
        float maxTurn = a.AngularSpeed * MathUtil.Deg2Rad * dt;
        if (MathF.Abs(delta) > maxTurn) delta = MathF.Sign(delta) * maxTurn;
        if (MathF.Abs(delta) < 1e-5f && MathF.Abs(f.Y) < 1e-4f) return;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + delta);
    }

    /// <summary>How far a chased destination may drift from where the last full search ended before it searches again (at least).</summary>
    public const float ReaimDrift = 2f;

    /// <summary>The share of the way still to go that a chased destination may drift, when that is more than <see cref="ReaimDrift"/>.</summary>
    public const float ReaimDriftShare = 0.15f;

    private readonly List<Vector3> reaimed = new();

    /// <summary>
    /// A destination that moved a little (a chase sets one every frame) keeps the path's corners still ahead
    /// and swaps only its end, when the last corner kept sees the new end: a valid path without a search. A
    /// path that drifted further from its searched end than <see cref="ReaimDrift"/>, or one the new end is
    /// not in sight of, is searched afresh.
    /// </summary>
    private bool TryReaim(NavAgent a)
    {
        if (!a.HasPath || a.PathStatus != NavPathStatus.Complete || a.corners.Count < 2 || grid.IsEmpty) return false;
        var to = a.Destination;
        to.Y = grid.GroundY;
        // Far from its end a path bends little for a target that moved: the drift allowed grows with the way left.
        float drift = MathF.Max(ReaimDrift, ReaimDriftShare * a.remaining);
        if (Flat2(to - a.searchedEnd).LengthSquared() > drift * drift) return false;
        var from = a.Transform.Position;
        from.Y = grid.GroundY;
        if (!grid.IsWalkableAt(from) || !grid.IsWalkableAt(to)) return false;
        reaimed.Clear();
        reaimed.Add(from);
        // The turning points not yet reached, up to the old end; each must still lead on in sight.
        for (int i = Math.Max(1, a.cornerIndex); i < a.corners.Count - 1; i++) reaimed.Add(a.corners[i]);
        if (reaimed.Count > 1 && !grid.LineOfSight(from, reaimed[1])) return false;
        // The last turning point is not needed when the one before it sees the new end.
        while (reaimed.Count > 1 && grid.LineOfSight(reaimed[^2], to)) reaimed.RemoveAt(reaimed.Count - 1);
        if (!grid.LineOfSight(reaimed[^1], to)) return false;
        reaimed.Add(to);
        a.corners.Clear();
        a.corners.AddRange(reaimed);
        a.PathReady(NavPathStatus.Complete);
        return true;
    }

    /// <summary>Now and then checks that the next corner is still in sight; one pushed behind an obstacle corner asks for a new path.</summary>
    private void CheckSight(NavAgent a, float dt)
    {
        if (!a.HasPath || a.arrived || a.PathPending || a.repath) return;
        a.sinceSightCheck += dt;
        if (a.sinceSightCheck < SightCheckInterval) return;
        a.sinceSightCheck = 0;
        var p = a.Transform.Position;
        if (grid.IsWalkableAt(p) && !grid.LineOfSight(p, a.corners[a.cornerIndex])) a.repath = true;
    }

    /// <summary>
    /// Keeps a move on walkable cells: slides along x or z when the full move would leave them. An agent that
    /// stands off the surface (spawned inside an obstacle's margin) may move freely until it is back on.
    /// </summary>
    private Vector2 Constrain(Vector2 from, Vector2 to)
    {
        if (grid.IsEmpty) return to;
        var f3 = new Vector3(from.X, 0, from.Y);
        if (!grid.IsWalkableAt(f3)) return to;
        var t3 = new Vector3(to.X, 0, to.Y);
        if (Clear(f3, t3)) return to;
        var sx = new Vector3(to.X, 0, from.Y);
        if (Clear(f3, sx)) return new Vector2(sx.X, sx.Z);
        var sz = new Vector3(from.X, 0, to.Y);
        if (Clear(f3, sz)) return new Vector2(sz.X, sz.Z);
        return from;
    }

    private bool Clear(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        // Short moves stay within a cell of the start; longer ones (long frames) check the whole line.
        return dx * dx + dz * dz < grid.CellSize * grid.CellSize * 0.25f ? grid.IsWalkableAt(to) : grid.LineOfSight(from, to);
    }

    private static Vector2 Flat2(Vector3 p) => new(p.X, p.Z);
}
