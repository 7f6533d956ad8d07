using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

/// <summary>Moves and turns its object by code in every physics step, as the player's movement does.</summary>
internal sealed class StepWalker : Component
{
    public Vector3 PerStep;
    public float DegreesPerStep;

    protected internal override void OnPhysicsStep()
    {
        Transform.Position += PerStep;
        if (DegreesPerStep != 0f)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerStep * MathUtil.Deg2Rad) * Transform.Rotation;
    }
}

public class RenderInterpolationTests
{
    private const float Step = 0.02f;

    /// <summary>A walker one unit per step along +x, turning 90° per step, with a scaled child ahead of it.</summary>
    private static (Scene scene, StepWalker walker, RenderInterpolation smooth, Transform child) Walker(float degreesPerStep = 90f)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Walker");
        var walker = o.AddComponent(new StepWalker { PerStep = Vector3.UnitX, DegreesPerStep = degreesPerStep });
        var smooth = o.AddComponent(new RenderInterpolation());
        var child = scene.CreateObject("Arm", new Vector3(0, 1, 2), o.Transform).Transform;
        child.LocalScale = new Vector3(0.5f, 2f, 1f);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        return (scene, walker, smooth, child);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - tol, $"expected {expected}, got {actual}");

    private static void Near(Matrix4x4 expected, Matrix4x4 actual, float tol = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < tol, $"[{r},{c}]: expected\n{expected}\ngot\n{actual}");
    }

    [Theory]
    [InlineData(0.02f, 1, 0f)]          // exactly one step: nothing left over
    [InlineData(0.01f, 1, 0.5f)]        // no step yet, half of one waiting
    [InlineData(0.03f, 1, 0.5f)]
    [InlineData(1 / 60f, 1, 0.8333f)]
    [InlineData(1 / 60f, 2, 0.6667f)]   // 1/30 s: one step, two thirds of the next
    [InlineData(1 / 60f, 3, 0.5f)]      // 1/20 s: two steps, half of the third
    [InlineData(1 / 60f, 6, 0f)]        // 0.1 s: five whole steps
    [InlineData(1 / 144f, 5, 0.7361f)]  // a fast display: one step in five frames
    [InlineData(1f, 1, 0.6667f)]        // a stall, clamped to 1/3 s: sixteen steps and two thirds
    [InlineData(0f, 1, 0f)]
    public void StepAlphaIsTheShareOfAStepLeftAfterTheFramesSteps(float frameTime, int frames, float expected)
    {
        var scene = new Scene();
        scene.Run(frames, frameTime);
        Assert.InRange(scene.Time.StepAlpha, 0f, MathF.BitDecrement(1f));
        Assert.Equal(expected, scene.Time.StepAlpha, 3);
    }

    [Fact]
    public void BetweenStepsTheObjectAndItsSubtreeAreDrawnPartWayFromTheLastStepsStartToItsEnd()
    {
        var (scene, _, smooth, child) = Walker();
        scene.Frame(Step);            // one step: from (0,0,0) unturned to (1,0,0) turned 90°
        Assert.Equal(0f, scene.Time.StepAlpha);
        Near(Vector3.Zero, smooth.RenderPosition);
        Near(Quaternion.Identity, smooth.RenderRotation);

        scene.Frame(Step / 2);        // no step, half-way into the next
        Assert.Equal(new Vector3(1, 0, 0), smooth.Transform.Position);
        Near(new Vector3(0.5f, 0, 0), smooth.RenderPosition);
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * MathUtil.Deg2Rad);
        Near(halfTurn, smooth.RenderRotation);
        Assert.True(smooth.IsInterpolating);

        // The child is drawn as if its parent stood at the render pose: scale and local turn kept.
        var parentAtRender = Matrix4x4.CreateFromQuaternion(halfTurn) * Matrix4x4.CreateTranslation(0.5f, 0, 0);
        var expected = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation)
                       * Matrix4x4.CreateTranslation(child.LocalPosition) * parentAtRender;
        Near(expected, RenderInterpolation.RenderLocalToWorld(child));
        Near(expected.Translation, RenderInterpolation.RenderPositionOf(child));
        Near(smooth.RenderPosition, RenderInterpolation.RenderPositionOf(smooth.Transform));

        scene.Frame(Step / 2);        // the next step is due: drawn where the last one began
        Near(new Vector3(1, 0, 0), smooth.RenderPosition);
        Assert.Equal(new Vector3(2, 0, 0), smooth.Transform.Position);
    }

    [Fact]
    public void ADynamicBodyIsTakenAfterTheSimulationMovedIt()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Crate", new Vector3(0, 10, 0));
        o.AddComponent(new RigidBody { Mass = 1f });
        o.AddComponent(new BoxCollider { Size = Vector3.One });
        var smooth = o.AddComponent(new RenderInterpolation());
        scene.Run(5, Step);
        float before = o.Transform.Position.Y;
        scene.Frame(Step);            // one step, nothing left over: drawn where that step began
        Assert.True(o.Transform.Position.Y < before - 1e-3f);
        Assert.Equal(before, smooth.RenderPosition.Y, 4);
    }

    [Theory]
    [InlineData(5f, 2f, true)]        // beyond the threshold: a teleport
    [InlineData(1.5f, 2f, false)]     // within it: smoothed
    [InlineData(0.5f, 0f, true)]      // threshold 0: every step lands at once
    public void AStepFurtherThanTheTeleportDistanceIsDrawnThereAtOnce(float jump, float threshold, bool snaps)
    {
        var (scene, walker, smooth, child) = Walker(degreesPerStep: 30f);
        smooth.TeleportDistance = threshold;
        walker.PerStep = new Vector3(jump, 0, 0);
        scene.Frame(Step);
        scene.Frame(Step / 2);
        Assert.Equal(!snaps, smooth.IsInterpolating);
        if (snaps)
        {
            Assert.Equal(smooth.Transform.Position, smooth.RenderPosition);
            Assert.Equal(child.LocalToWorld, RenderInterpolation.RenderLocalToWorld(child));
        }
        else Near(new Vector3(jump * 0.5f, 0, 0), smooth.RenderPosition);
    }

    [Fact]
    public void SnapDrawsTheObjectAtItsTransformUntilItMovesInAStepAgain()
    {
        var (scene, walker, smooth, child) = Walker();
        scene.Frame(Step);
        scene.Frame(Step / 2);
        Assert.True(smooth.IsInterpolating);
        smooth.Transform.Position = new Vector3(40, 0, 0); // a respawn by code, between steps
        smooth.Snap();
        Assert.Equal(new Vector3(40, 0, 0), smooth.RenderPosition);
        Assert.Equal(smooth.Transform.Rotation, smooth.RenderRotation);
        Assert.Equal(child.LocalToWorld, RenderInterpolation.RenderLocalToWorld(child));
        walker.Enabled = false;
        scene.Frame(Step / 2);        // a step that does not move it: still exact
        Assert.Equal(new Vector3(40, 0, 0), smooth.RenderPosition);
    }

    [Fact]
    public void AnObjectThatDidNotMoveInItsLastStepIsDrawnExactlyAtItsTransform()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Sign", new Vector3(3.1f, 0.7f, -2.9f));
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f);
        var smooth = o.AddComponent(new RenderInterpolation());
        var child = scene.CreateObject("Text", new Vector3(0.3f, 2.7f, 0.1f), o.Transform).Transform;
        for (int i = 0; i < 7; i++)
        {
            // Moved in frame work only (a tween, a frame hook): shown at once, never blended.
            o.Transform.Position += new Vector3(0.37f, 0, 0.11f);
            scene.Frame(1 / 60f);
            Assert.False(smooth.IsInterpolating);
            Assert.Equal(o.Transform.Position, smooth.RenderPosition);
            Assert.Equal(o.Transform.Rotation, smooth.RenderRotation);
            Assert.Equal(child.LocalToWorld, RenderInterpolation.RenderLocalToWorld(child));
            Assert.Equal(child.Position, RenderInterpolation.RenderPositionOf(child));
        }
    }

    [Fact]
    public void TheSmoothedAncestorFollowsReparentingDisablingAndDestruction()
    {
        var (scene, _, smooth, child) = Walker();
        var elsewhere = scene.CreateObject("Ground").Transform;
        var grandchild = scene.CreateObject("Gold", child).Transform;
        scene.Frame(Step);
        scene.Frame(Step / 2);
        Assert.Same(smooth, RenderInterpolation.Of(grandchild));
        Assert.NotEqual(grandchild.LocalToWorld, RenderInterpolation.RenderLocalToWorld(grandchild));

        grandchild.SetParent(elsewhere);           // dropped from the stack: drawn where it is
        Assert.Null(RenderInterpolation.Of(grandchild));
        Assert.Equal(grandchild.LocalToWorld, RenderInterpolation.RenderLocalToWorld(grandchild));
        grandchild.SetParent(child);
        Assert.Same(smooth, RenderInterpolation.Of(grandchild));

        smooth.Enabled = false;
        Assert.Null(RenderInterpolation.Of(child));
        Assert.False(smooth.IsInterpolating);
        smooth.Enabled = true;                     // comes back snapped, not blending an old step
        Assert.Same(smooth, RenderInterpolation.Of(child));
        Assert.False(smooth.IsInterpolating);

        scene.Destroy(smooth);
        scene.Frame(Step / 2);
        Assert.Null(RenderInterpolation.Of(child));
    }

    [Fact]
    public void ANegativeTeleportDistanceIsRefusedNamingTheObject()
    {
        var (_, _, smooth, _) = Walker();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => smooth.TeleportDistance = -1f);
        Assert.Contains("Walker", e.Message);
    }

    [Fact]
    public void TheCameraRigFollowsTheRenderPositionOfASmoothedTarget()
    {
        var (scene, _, smooth, child) = Walker(degreesPerStep: 0f);
        var camObject = scene.CreateObject("Main Camera");
        camObject.AddComponent(new Camera());
        var rig = camObject.AddComponent(new VirtualCamera { Offset = new Vector3(0, 9, -8), LookOffset = Vector3.Zero, Damping = 0f, LookDamping = 0f });
        rig.Follow = child;                        // a child of the smoothed object counts too
        rig.LookAt = smooth.Transform;
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            scene.Frame(1 / 60f);
            var eye = camObject.Transform.Position;
            Near(RenderInterpolation.RenderPositionOf(child) + rig.Offset, eye);
            Assert.True(Vector3.Distance(Vector3.Normalize(smooth.RenderPosition - eye), camObject.Transform.Forward) < 1e-4f);
            seen.Add(eye.X);
        }
        // Once under way, at 60 Hz over 50 Hz steps the eye moves evenly: 5/6 of a unit a frame, not 1-1-1-1-0.
        for (int i = 2; i < seen.Count; i++) Assert.Equal(50f / 60f, seen[i] - seen[i - 1], 3);
    }
}
