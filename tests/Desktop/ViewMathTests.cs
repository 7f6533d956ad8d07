/*
 * Checks the matrices and the frustum used for drawing against window positions, the engine's own
 * camera and plain geometry. A private helper turns an eye and a look-at point into one combined
 * matrix, and the tests send points, triangles or spheres through it. The comparison with the
 * engine takes its matrix from a Camera component instead. The tests share only the constant
 * window size, so they need no order among themselves.
 */
using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

/// <summary>The matrices the renderer draws with: where world points land and which faces survive culling.</summary>
public class ViewMathTests
{
    private static readonly Vector2 Window = new(1280, 720);

    /// <summary>
    /// The view stands left of the projection because System.Numerics treats points as row vectors:
    /// a point goes to view space first, then to clip space. The eye must differ from lookAt, or
    /// there is no direction to look in.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 eye, Vector3 lookAt) =>
        ViewMath.View(eye, MathUtil.LookRotation(lookAt - eye, Vector3.UnitY)) * ViewMath.Perspective(60f, Window.X / Window.Y, 0.1f, 100f);

    [Fact]
    public void CameraLookingAlongPlusZShowsPlusXRightAndPlusYUp()
    {
        var vp = ViewProjection(Vector3.Zero, Vector3.UnitZ);
        var centre = ViewMath.ToWindow(new Vector3(0, 0, 10), vp, Window)!.Value;
        var right = ViewMath.ToWindow(new Vector3(3, 0, 10), vp, Window)!.Value;
        var up = ViewMath.ToWindow(new Vector3(0, 3, 10), vp, Window)!.Value;
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // The sign is what matters: a mirrored axis would move the point just as far the other
        // way.
        Assert.True(right.X > centre.X + 50, $"+x went to {right}");
        Assert.True(up.Y < centre.Y - 50, $"+y went to {up} (window y grows downward)");
        Assert.Null(ViewMath.ToWindow(new Vector3(0, 0, -10), vp, Window));
    }

    [Fact]
    public void WindowPointsAgreeWithTheEngineCamera()
    {
        // The engine's own projection (used for pointer rays) and the renderer's must put things in the same place.
        var scene = new Scene();
        var o = scene.CreateObject("cam", new Vector3(1, 9, -8));
        var cam = o.AddComponent(new Camera { FieldOfView = 55f });
        o.Transform.LookAt(new Vector3(2, 0, 3));
        var vp = ViewMath.ViewProjection(cam, Window.X / Window.Y);
        foreach (var p in new[] { new Vector3(2, 0, 3), new Vector3(-4, 1, 6), new Vector3(5, 0, 0) })
        {
            var ours = ViewMath.ToWindow(p, vp, Window)!.Value;
            var engine = cam.WorldToScreenPoint(p, Window);
            Assert.Equal(engine.X, ours.X, 1);
            Assert.Equal(engine.Y, ours.Y, 1);
        }
    }

    [Theory]
    [InlineData(0f, 2f, -6f)]
    [InlineData(5f, 4f, 1f)]
    [InlineData(-3f, -2f, 4f)]
    public void OutwardFacesOfABoxSurviveCullingAndInwardOnesDoNot(float ex, float ey, float ez)
    {
        var eye = new Vector3(ex, ey, ez);
        var vp = ViewProjection(eye, Vector3.Zero);
        var box = Primitives.Box;
        var v = box.Vertices; var t = box.Triangles;
        int kept = 0, culled = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The normal follows from the corner order, so a positive dot product means the eye is
            // on the outer side of the face's plane.
            var outward = Vector3.Cross(b - a, c - a);
            bool facesEye = Vector3.Dot(outward, eye - a) > 0;
            float winding = ViewMath.ScreenWinding(a, b, c, vp);
            // GL keeps counter-clockwise (positive) faces unless the front is culled.
            bool survives = ViewMath.CullFace == 0 ? winding < 0 : winding > 0;
            Assert.Equal(facesEye, survives);
            if (survives) kept++; else culled++;
        }
        // Guards against a run in which all faces fell on one side and the other case went
        // untested.
        Assert.True(kept > 0 && culled > 0);
    }

    [Fact]
    public void FrustumKeepsWhatIsInFrontAndDropsWhatIsBehindOrAside()
    {
        var f = Frustum.FromViewProjection(ViewProjection(Vector3.Zero, Vector3.UnitZ));
        Assert.True(f.IntersectsSphere(new Vector3(0, 0, 10), 0.5f));
        // The sphere spans z -0.8 to 0.2 and so reaches past the near plane at 0.1, although its
        // centre is behind the eye.
        Assert.True(f.IntersectsSphere(new Vector3(0, 0, -0.3f), 0.5f)); // touches the near plane
        Assert.False(f.IntersectsSphere(new Vector3(0, 0, -10), 0.5f));
        Assert.False(f.IntersectsSphere(new Vector3(50, 0, 10), 1f));
        // The nearest point is at z 199, beyond the far plane at 100.
        Assert.False(f.IntersectsSphere(new Vector3(0, 0, 200), 1f));
    }
}
