using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

/// <summary>
/// An animator writes its bones unmarked and marks the top bone once; a mark that the last one still covers
/// is skipped. Whatever is skipped, every read must see what a full marking would have shown.
/// </summary>
public class TransformMarkTests
{
    private sealed class Rig
    {
        public readonly Transform Root, Top, Lower, Mesh;

        public Rig(Scene scene)
        {
            Root = scene.CreateObject("Root").Transform;
            Top = scene.CreateObject("Top", new Vector3(0, 1, 0), Root).Transform;
            Lower = scene.CreateObject("Lower", new Vector3(0, 0.5f, 0.1f), Top).Transform;
            Mesh = scene.CreateObject("Mesh", new Vector3(0.2f, 0, 0), Lower).Transform;
        }

        /// <summary>One animated frame: the walk moves the root, then both bones are written and the top marked.</summary>
        public void Frame(int i, bool readBetween)
        {
            Root.Position = new Vector3(i * 0.1f, 0, -i * 0.05f);
            if (readBetween) _ = Mesh.Position;
            var turn = Quaternion.CreateFromYawPitchRoll(i * 0.3f, -i * 0.2f, 0.1f);
            Top.SetLocalPoseUnmarked(new Vector3(0, 1 + i * 0.01f, 0), turn, Vector3.One);
            Lower.SetLocalPoseUnmarked(new Vector3(0, 0.5f, 0.1f), Quaternion.Conjugate(turn), new Vector3(1, 1.1f, 1));
            Top.MarkChanged();
        }
    }

    [Fact]
    public void Marks_skipped_between_reads_leave_the_same_world_poses_and_a_version_that_moved()
    {
        var eager = new Rig(new Scene());
        var lazy = new Rig(new Scene());
        int seen = lazy.Mesh.Version;
        for (int i = 1; i <= 5; i++)
        {
            eager.Frame(i, readBetween: true);
            lazy.Frame(i, readBetween: false);
            if (i % 2 == 1) continue; // two frames before anyone looks, as between two physics steps
            Assert.NotEqual(seen, lazy.Mesh.Version);
            seen = lazy.Mesh.Version;
            Assert.Equal(eager.Mesh.LocalToWorld, lazy.Mesh.LocalToWorld);
            Assert.Equal(eager.Lower.Rotation, lazy.Lower.Rotation);
        }
        // Only the version looked at, no pose: the next write must still move it.
        eager.Frame(6, readBetween: true);
        lazy.Frame(6, readBetween: false);
        seen = lazy.Mesh.Version;
        foreach (var rig in new[] { eager, lazy })
        {
            rig.Top.SetLocalPoseUnmarked(Vector3.Zero, Quaternion.Identity, Vector3.One);
            rig.Top.MarkChanged();
        }
        Assert.NotEqual(seen, lazy.Mesh.Version);
        Assert.Equal(eager.Mesh.LocalToWorld, lazy.Mesh.LocalToWorld);
    }

    [Theory]
    [InlineData("before the walk")]
    [InlineData("attached after the walk")]
    [InlineData("listening after the walk")]
    public void A_listener_below_hears_every_change_even_when_nobody_reads(string when)
    {
        var scene = new Scene();
        var rig = new Rig(scene);
        var part = scene.CreateObject("Part").Transform;
        int heard = 0;
        void Listen() => part.PoseChanged += _ => heard++;
        if (when != "listening after the walk") Listen();
        if (when != "attached after the walk") part.SetParent(rig.Lower, keepWorldPose: false);
        rig.Root.Position = new Vector3(1, 0, 0);
        if (when == "attached after the walk") part.SetParent(rig.Lower, keepWorldPose: false);
        if (when == "listening after the walk") Listen();
        int before = heard;
        rig.Top.SetLocalPoseUnmarked(new Vector3(0, 2, 0), Quaternion.Identity, Vector3.One);
        rig.Top.MarkChanged();
        Assert.Equal(before + 1, heard);
    }
}
