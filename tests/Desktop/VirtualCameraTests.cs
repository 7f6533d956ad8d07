/*
 * Exercises the camera rig by stepping a small scene at a fixed 60 frames a second and reading the
 * camera's transform after the frames. A shared helper builds a player, a camera and a rig aimed
 * at the player, but runs no frame, so a test can still change settings before the rig first
 * places the camera. The cases cover damped following, a change of target, instant snapping, a
 * destroyed target, shaking and narrow views. Results are compared with target plus offset, with a
 * second undisturbed scene, or with projected screen points.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

public class VirtualCameraTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// The player stands at the origin with no look offset, so the expected eye is the offset
    /// itself, (0, 9, -8), and the expected aim point is zero.
    /// </summary>
    private static (Scene scene, Camera camera, VirtualCamera rig, Transform player) Rig()
    {
        var scene = new Scene();
        var player = scene.CreateObject("Player", new Vector3(0, 0, 0)).Transform;
        var camObject = scene.CreateObject("Main Camera");
        var camera = camObject.AddComponent(new Camera());
        var rig = camObject.AddComponent(new VirtualCamera { Offset = new Vector3(0, 9, -8), LookOffset = Vector3.Zero });
        rig.SetTargets(player);
        return (scene, camera, rig, player);
    }

    /// <summary>
    /// The distance between two unit vectors is close to the angle in radians when small, so 1e-3
    /// is about 0.06 degrees. The target must not coincide with the camera, as a zero vector cannot
    /// be normalised.
    /// </summary>
    private static float AimError(Camera camera, Vector3 target) =>
        Vector3.Distance(Vector3.Normalize(target - camera.Transform.Position), camera.Transform.Forward);

    [Fact]
    public void StartsOnItsTargetAndFollowsAMovingOneWithDamping()
    {
        var (scene, camera, _, player) = Rig();
        scene.Frame(Dt);
        // The first frame must place the eye outright. Damping from the spot where the camera
        // object was created would fail this exact comparison.
        Assert.Equal(new Vector3(0, 9, -8), camera.Transform.Position);
        Assert.True(AimError(camera, Vector3.Zero) < 1e-4f);

        player.Position = new Vector3(4, 0, 0);
        scene.Frame(Dt);
        float x = camera.Transform.Position.X;
        // The goal moved 4 units, so one frame may cover no more than half of that, yet must cover
        // something.
        Assert.InRange(x, 0.0001f, 2f); // lags behind rather than jumping
        scene.RunSeconds(3f);
        Assert.True(Vector3.Distance(camera.Transform.Position, new Vector3(4, 9, -8)) < 0.01f);
        Assert.True(AimError(camera, new Vector3(4, 0, 0)) < 1e-3f);
    }

    [Fact]
    public void ChangingBothTargetsAtOnceGlidesWithoutAJumpOrOvershoot()
    {
        var (scene, camera, rig, _) = Rig();
        var station = scene.CreateObject("Station", new Vector3(30, 0, 20)).Transform;
        scene.Frame(Dt);
        var start = camera.Transform.Position;
        // From (0, 9, -8) to (30, 9, 12) the way is about 36 units long.
        var goal = station.Position + rig.Offset;

        rig.SetTargets(station); // as CameraTargetChange does
        var previous = start;
        var steps = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            scene.Frame(Dt);
            var p = camera.Transform.Position;
            // At a fixed time step the distance moved per frame stands for the speed, which the
            // checks after the loop rely on.
            steps.Add(Vector3.Distance(p, previous));
            // Never past the goal along the way there.
            Assert.True(Vector3.Dot(p - start, goal - start) <= (goal - start).LengthSquared() + 1e-3f);
            previous = p;
        }
        float largest = steps.Max();
        int peak = steps.IndexOf(largest);
        // It eases in from rest: the first frame moves a fraction of the top speed, which comes frames later.
        Assert.True(steps[0] < largest * 0.2f, $"first frame moved {steps[0]} of at most {largest}");
        Assert.True(peak >= 3, $"top speed already at frame {peak}");
        // And the speed changes gradually, frame to frame.
        for (int i = 1; i < steps.Count; i++)
            Assert.True(MathF.Abs(steps[i] - steps[i - 1]) < largest * 0.4f, $"frame {i}: {steps[i - 1]} then {steps[i]}");
        Assert.True(Vector3.Distance(camera.Transform.Position, goal) < 0.05f);
        Assert.True(AimError(camera, station.Position) < 1e-3f);
    }

    [Fact]
    public void ZeroDampingSnapsAndADestroyedTargetLeavesTheCameraWhereItIs()
    {
        var (scene, camera, rig, player) = Rig();
        // Both dampings are cleared, since the position and the aim are smoothed separately.
        rig.Damping = 0; rig.LookDamping = 0;
        scene.Frame(Dt);
        player.Position = new Vector3(10, 0, 5);
        scene.Frame(Dt);
        // An exact match is possible because nothing is smoothed: (10, 0, 5) plus (0, 9, -8) gives
        // (10, 9, -3).
        Assert.Equal(new Vector3(10, 9, -3), camera.Transform.Position);

        scene.Destroy(player.SceneObject);
        scene.Frame(Dt);
        // Read only after a frame has followed the destruction, so the test asks that the camera
        // holds still from then on.
        var at = camera.Transform.Position;
        scene.Run(10, Dt);
        Assert.Equal(at, camera.Transform.Position);
    }

    [Fact]
    public void AShakeTremblesAroundTheViewAndEndsWhereAStillRigStands()
    {
        var (scene, camera, rig, player) = Rig();
        // The second rig gets the same player movement and frames but no shake, so any difference
        // between the two eyes comes from the shake and not from damped following.
        var (stillScene, stillCamera, _, stillPlayer) = Rig();
        scene.Frame(Dt);
        stillScene.Frame(Dt);

        rig.Shake(0.3f, 0.5f);
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            player.Position += new Vector3(0.05f, 0, 0);
            stillPlayer.Position += new Vector3(0.05f, 0, 0);
            scene.Frame(Dt);
            stillScene.Frame(Dt);
            float off = Vector3.Distance(camera.Transform.Position, stillCamera.Transform.Position);
            // The bound allows 0.3 on each of three axes at once, whose diagonal is 0.3 * sqrt(3),
            // about 0.52.
            Assert.True(off <= 0.3f * MathF.Sqrt(3f) + 1e-4f, $"frame {i}: {off} off");
            largest = MathF.Max(largest, off);
            Assert.True(AimError(camera, player.Position) < 0.05f);
        }
        // Without a lower bound a shake that did nothing would pass the loop above.
        Assert.True(largest > 0.05f, $"the shake moved the eye at most {largest}");
        // Together with the loop this makes 50 frames, or 0.83 s, which outlasts the 0.5 s shake.
        scene.Run(30, Dt);
        stillScene.Run(30, Dt);
        Assert.False(rig.Shaking);
        Assert.True(Vector3.Distance(camera.Transform.Position, stillCamera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void AShakenRigWithoutTargetsComesBackToItsSpot()
    {
        var scene = new Scene();
        var camObject = scene.CreateObject("Main Camera", new Vector3(2, 5, -3));
        camObject.AddComponent(new Camera());
        var rig = camObject.AddComponent(new VirtualCamera());
        scene.Frame(Dt);
        rig.Shake(0.5f, 0.4f);
        scene.Run(5, Dt);
        // Five frames are 0.08 s, well inside the 0.4 s shake, so the eye must be off its spot.
        Assert.NotEqual(new Vector3(2, 5, -3), camObject.Transform.Position);
        scene.Run(40, Dt);
        // With no target to pull the camera back, a shake offset left in the stored position would
        // show up here.
        Assert.True(Vector3.Distance(new Vector3(2, 5, -3), camObject.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(16f / 9f, false)]
    [InlineData(9f / 16f, true)]
    [InlineData(0.3f, true)]
    public void ANarrowViewPullsBackUntilTheHalfWidthFitsAndKeepsItsAngle(float aspect, bool pulledBack)
    {
        var (scene, camera, rig, _) = Rig();
        // Set before the first frame, which places the eye without damping, so a single frame
        // shows the final distance.
        rig.MinHalfWidth = 6f;
        camera.Aspect = aspect;
        scene.Frame(Dt);
        var eye = camera.Transform.Position;

        // The offset's own direction, from the aim point.
        var along = Vector3.Normalize(eye - Vector3.Zero);
        Assert.True(Vector3.Distance(along, Vector3.Normalize(rig.Offset)) < 1e-4f);
        Assert.Equal(pulledBack, eye.Length() > rig.Offset.Length() + 0.01f);

        // Six units either side of the target reach the window's edges (narrow) or lie inside them (wide).
        var screen = new Vector2(1000f * aspect, 1000f);
        // Stepping along the camera's right axis keeps both points at the target's depth, where
        // the half width has to fit.
        float left = camera.WorldToScreenPoint(-6f * camera.Transform.Right, screen).X;
        float right = camera.WorldToScreenPoint(6f * camera.Transform.Right, screen).X;
        Assert.True(left >= -0.5f && right <= screen.X + 0.5f, $"{left}..{right} of {screen.X}");
        // The wide case is left out, as its points may lie far inside the edges. In the narrow
        // cases they must be within a pixel of them, which catches an eye moved too far.
        if (pulledBack) Assert.True(left < 1f && right > screen.X - 1f, $"pulled back further than needed: {left}..{right}");
    }
}
