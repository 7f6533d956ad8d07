/*
 * Builds small object trees from a template and checks what an instantiated copy looks like, both
 * afterwards and from inside its own creation hook. The Warrior builder wires a component on the
 * root to a marker two levels below, and Head records during OnCreate whether that link was
 * already complete. The remaining tests cover a builder that throws and a position that is not
 * finite.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class TemplateTests
{
    /// <summary>Checks in its creation hook that the whole copy exists and its references point into it.</summary>
    private sealed class Head : Component
    {
        public Marker? Sword;
        public float Speed = 3.5f;
        public bool SawWholeCopy;
        public Vector3 PositionAtCreate;

        protected internal override void OnCreate()
        {
            // The answer is stored here because the same check made after Instantiate returns
            // would not show that the tree was complete when the hook ran.
            SawWholeCopy = Sword is not null && Sword.SceneObject.Parent == SceneObject.FindChild("Arm") && Sword.Exists();
            PositionAtCreate = Transform.Position;
        }
    }

    private static readonly Template Warrior = new("Warrior", root =>
    {
        root.Tag = "Minion";
        root.Transform.LocalScale = new Vector3(0.75f);
        // The lambda replaces the 3.5 default with 5, so the later Speed check shows that the
        // configuration reached the copy.
        var head = root.AddComponent<Head>(h => h.Speed = 5f);
        var arm = root.Scene.CreateObject("Arm", new Vector3(0.5f, 1, 0), root.Transform);
        var blade = root.Scene.CreateObject("Blade", arm.Transform);
        head.Sword = blade.AddComponent<Marker>();
    });

    [Fact]
    public void Each_copy_is_a_fresh_tree_whose_references_point_into_itself()
    {
        var s = new Scene();
        var spot = s.CreateObject("Spot", new Vector3(10, 0, 0));
        var a = s.Instantiate(Warrior, new Vector3(1, 0, 2), MathUtil.FromEuler(0, 90, 0));
        // The position is in world space even with a parent: the copy must stand at (-3, 0, 0),
        // not at (7, 0, 0) beside the spot.
        var b = s.Instantiate(Warrior, new Vector3(-3, 0, 0), Quaternion.Identity, spot.Transform);

        var ha = a.GetComponent<Head>()!;
        var hb = b.GetComponent<Head>()!;
        Assert.NotSame(ha.Sword, hb.Sword);
        Assert.Same(a.FindDescendant("Blade"), ha.Sword!.SceneObject);
        Assert.Same(b.FindDescendant("Blade"), hb.Sword!.SceneObject);
        Assert.True(ha.SawWholeCopy);
        Assert.Equal(new Vector3(1, 0, 2), ha.PositionAtCreate); // placed before its creation hooks run
        Assert.Equal(5f, ha.Speed);
        Assert.Equal(new Vector3(0.75f), a.Transform.LocalScale);
        Assert.Equal("Minion", b.Tag);
        Assert.Equal("Warrior", b.Name);
        Assert.Same(spot, b.Parent);
        Assert.Equal(new Vector3(-3, 0, 0), b.Transform.Position);
        // The arm's local (0.5, 1, 0) scaled by 0.75 is (0.375, 0.75, 0); the 90 degree yaw turns
        // +x to -z, giving (0, 0.75, -0.375) from the root.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2) + new Vector3(0, 0.75f, -0.375f), a.FindChild("Arm")!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_builder_that_fails_leaves_no_live_half_copy_and_names_the_template()
    {
        var s = new Scene();
        var log = new List<string>();
        var broken = new Template("Broken", root =>
        {
            root.AddProbe(log, "p");
            throw new InvalidOperationException("missing mesh");
        });
        var e = Assert.Throws<InvalidOperationException>(() => s.Instantiate(broken, Vector3.Zero));
        Assert.Contains("Broken", e.Message);
        Assert.Contains("missing mesh", e.Message);
        // A frame runs first so that anything left over from the failed build would get its chance
        // to act.
        s.Frame(0.02f);
        Assert.Empty(log);
        Assert.Empty(s.Objects);
    }

    [Fact]
    public void A_copy_placed_at_a_non_finite_position_is_refused()
    {
        var s = new Scene();
        var e = Assert.Throws<ArgumentException>(() => s.Instantiate(Warrior, new Vector3(float.NaN, 0, 0)));
        Assert.Contains("Warrior", e.Message);
    }
}
