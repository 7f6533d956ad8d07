using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Trigger tests settled without the narrow phase where the answer is certain, mostly shapes against a mesh's
// triangles: beside a rock a trigger's box meets the boxes of dozens of triangles, and most of them it does not touch.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// True when <paramref name="shape"/> lies clear of the triangle <paramref name="triangle"/> by a margin: a sphere
    /// beyond its radius from the triangle's nearest point, another shape on one side of the triangle's plane or,
    /// for a box, beyond one of its faces. Apart for certain, so the narrow phase need not say so: beside a rock
    /// most triangles near a body are of this kind (their boxes meet its box, they do not meet it).
    /// </summary>
    private static bool ApartForCertain(ColliderShape shape, ColliderShape triangle)
    {
        if (triangle.OriginalShape is not MeshTriangle t) return false;
        Pose(triangle, out var to, out var tp);
        t.Corners(out var a, out var b, out var c);
        a = JVector.Transform(JVector.Transform(a, triangle.Transformation) + triangle.Translation, to) + tp;
        b = JVector.Transform(JVector.Transform(b, triangle.Transformation) + triangle.Translation, to) + tp;
        c = JVector.Transform(JVector.Transform(c, triangle.Transformation) + triangle.Translation, to) + tp;
        Pose(shape, out var so, out var sp);
        if (shape.OriginalShape is SphereShape sphere)
        {
            // A sphere is apart exactly when the triangle's nearest point lies beyond its radius.
            var centre = JVector.Transform(shape.Translation, so) + sp;
            float reach = sphere.Radius + InsideMargin;
            return (Nearest(centre, a, b, c) - centre).LengthSquared() > reach * reach;
        }
        var n = JVector.Cross(b - a, c - a);
        float length = n.Length();
        if (length > 1e-9f)
        {
            n *= 1f / length;
            float plane = JVector.Dot(n, a);
            shape.SupportMap(JVector.ConjugatedTransform(n, so), out var far);
            if (JVector.Dot(n, JVector.Transform(far, so) + sp) < plane - InsideMargin) return true;
            shape.SupportMap(JVector.ConjugatedTransform(-n, so), out far);
            if (JVector.Dot(n, JVector.Transform(far, so) + sp) > plane + InsideMargin) return true;
        }
        if (shape.OriginalShape is not BoxShape box) return false;
        var half = box.Size * 0.5f + new JVector(InsideMargin);
        var la = ToBox(a, shape, so, sp);
        var lb = ToBox(b, shape, so, sp);
        var lc = ToBox(c, shape, so, sp);
        var min = JVector.Min(JVector.Min(la, lb), lc);
        var max = JVector.Max(JVector.Max(la, lb), lc);
        return min.X > half.X || min.Y > half.Y || min.Z > half.Z || max.X < -half.X || max.Y < -half.Y || max.Z < -half.Z;
    }

    /// <summary>Two spheres (clods in a heap): -1 apart, 1 overlapping, by their centres' distance and the margin; 0 when not two spheres or too close to call.</summary>
    private static int Spheres(ColliderShape x, ColliderShape y)
    {
        if (x.OriginalShape is not SphereShape a || y.OriginalShape is not SphereShape b) return 0;
        Pose(x, out var xo, out var xp);
        Pose(y, out var yo, out var yp);
        float distance = (JVector.Transform(x.Translation, xo) + xp - (JVector.Transform(y.Translation, yo) + yp)).Length();
        float reach = a.Radius + b.Radius;
        if (distance > reach + InsideMargin) return -1;
        return distance < reach - InsideMargin ? 1 : 0;
    }

    /// <summary>The point of the triangle abc nearest to <paramref name="p"/>, by the region of the triangle it faces.</summary>
    private static JVector Nearest(in JVector p, in JVector a, in JVector b, in JVector c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    /// <summary>
    /// A box shape against a triangle by the thirteen axes that can part them (the box's three, the triangle's
    /// normal and the nine crossings of their edges): -1 when one parts them by a margin, 1 when every one
    /// overlaps them by a margin, 0 when that is too close to call (then the narrow phase says), or when the
    /// shapes are not a box and a triangle.
    /// </summary>
    private static int BoxTriangle(ColliderShape shape, ColliderShape triangle)
    {
        if (shape.OriginalShape is not BoxShape box || triangle.OriginalShape is not MeshTriangle t) return 0;
        Pose(triangle, out var to, out var tp);
        Pose(shape, out var so, out var sp);
        t.Corners(out var a, out var b, out var c);
        a = ToBox(JVector.Transform(JVector.Transform(a, triangle.Transformation) + triangle.Translation, to) + tp, shape, so, sp);
        b = ToBox(JVector.Transform(JVector.Transform(b, triangle.Transformation) + triangle.Translation, to) + tp, shape, so, sp);
        c = ToBox(JVector.Transform(JVector.Transform(c, triangle.Transformation) + triangle.Translation, to) + tp, shape, so, sp);
        // Apart by the margin on one axis: apart. Meeting the box shrunk by the margin on all: overlapping.
        var h = box.Size * 0.5f;
        var inner = h - new JVector(InsideMargin);
        bool sure = true;
        if (!Axis(a.X, b.X, c.X, h.X, inner.X, ref sure) || !Axis(a.Y, b.Y, c.Y, h.Y, inner.Y, ref sure)
            || !Axis(a.Z, b.Z, c.Z, h.Z, inner.Z, ref sure)) return -1;
        var e0 = b - a;
        var e1 = c - b;
        var e2 = a - c;
        if (!Across(JVector.Cross(e0, e1), a, b, c, h, inner, ref sure)) return -1;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? JVector.UnitX : i == 1 ? JVector.UnitY : JVector.UnitZ;
            if (!Across(JVector.Cross(axis, e0), a, b, c, h, inner, ref sure) || !Across(JVector.Cross(axis, e1), a, b, c, h, inner, ref sure)
                || !Across(JVector.Cross(axis, e2), a, b, c, h, inner, ref sure)) return -1;
        }
        return sure ? 1 : 0;
    }

    /// <summary>The triangle's and the box's spans along <paramref name="axis"/> (box space), as <see cref="Axis"/>.</summary>
    private static bool Across(in JVector axis, in JVector a, in JVector b, in JVector c, in JVector h, in JVector inner, ref bool sure)
    {
        float length = axis.Length();
        // An edge along a box axis gives no axis of its own; whether they overlap is then left to the narrow phase.
        if (!(length > 1e-6f))
        {
            sure = false;
            return true;
        }
        float inv = 1f / length;
        var n = axis * inv;
        float r = h.X * MathF.Abs(n.X) + h.Y * MathF.Abs(n.Y) + h.Z * MathF.Abs(n.Z);
        float ri = inner.X * MathF.Abs(n.X) + inner.Y * MathF.Abs(n.Y) + inner.Z * MathF.Abs(n.Z);
        return Axis(JVector.Dot(n, a), JVector.Dot(n, b), JVector.Dot(n, c), r, ri, ref sure);
    }

    /// <summary>
    /// The span of three values against the box's [-r, r]: false when they lie beyond it by more than the margin;
    /// <paramref name="sure"/> cleared when they miss the shrunk box's [-inner, inner].
    /// </summary>
    private static bool Axis(float p, float q, float s, float r, float inner, ref bool sure)
    {
        float min = MathF.Min(p, MathF.Min(q, s));
        float max = MathF.Max(p, MathF.Max(q, s));
        if (min > r + InsideMargin || max < -r - InsideMargin) return false;
        if (min > inner || max < -inner) sure = false;
        return true;
    }
}
