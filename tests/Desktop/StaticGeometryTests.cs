using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

/// <summary>Which renderers the front end merges once and keeps, and when a kept cell must be merged again.</summary>
public class StaticGeometryTests
{
    private sealed class Fixture
    {
        public readonly Scene Scene = new();
        public readonly StaticGeometry Statics = new();
        public readonly MeshRenderer Prop, Walker;
        private long frame;

        public Fixture()
        {
            Prop = Scene.CreateObject("Crate", new Vector3(3, 0, 3)).AddComponent(new MeshRenderer { Mesh = Primitives.Box });
            Walker = Scene.CreateObject("Walker", new Vector3(4, 0, 4)).AddComponent(new MeshRenderer { Mesh = Primitives.Box });
        }

        /// <summary>One frame as the renderer walks it: returns whether each renderer was left to its cell.</summary>
        public (bool prop, bool walker) Frame(bool drawProp = true)
        {
            Statics.BeginFrame(++frame);
            Walker.Transform.Position += new Vector3(0.01f, 0, 0);
            bool p = drawProp && Statics.Offer(Prop, Prop.Transform.LocalToWorld);
            bool w = Statics.Offer(Walker, Walker.Transform.LocalToWorld);
            Statics.EndFrame();
            return (p, w);
        }

        public StaticGeometry.Cell? Cell => Statics.Cells.Count == 0 ? null : Statics.Cells[0];

        public void Settle()
        {
            for (int i = 0; i <= StaticGeometry.SettleFrames; i++) Frame();
            Assert.True(Frame().prop);
            Assert.True(Cell!.Changed);
            Cell.Changed = false;
        }
    }

    [Fact]
    public void StandingPropJoinsItsCellOnceAndAMovingOneNever()
    {
        var f = new Fixture();
        Assert.False(f.Frame().prop);
        f.Settle();
        for (int i = 0; i < 100; i++) Assert.Equal((true, false), f.Frame());
        Assert.False(f.Cell!.Changed);
        Assert.Equal([f.Prop], f.Cell.Members);
    }

    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += new Vector3(0, 0.5f, 0) },
        { "material", r => r.Material = new Material(new Color(1, 0, 0)) },
        { "mesh", r => r.Mesh = Primitives.LowSphere },
        { "shadows", r => r.CastShadows = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeTakesThePropOutAndItsCellIsMergedAgain(string change, Action<MeshRenderer> apply)
    {
        var f = new Fixture();
        f.Settle();
        apply(f.Prop);
        Assert.False(f.Frame().prop, change);
        // Its cell held only the prop, so it is gone until the prop has settled again.
        Assert.Null(f.Cell);
        Assert.Single(f.Statics.Emptied);
        f.Settle();
    }

    [Fact]
    public void SwitchedOffPropLeavesAndComesBackAfterSettling()
    {
        var f = new Fixture();
        var neighbour = f.Scene.CreateObject("Barrel", new Vector3(5, 0, 5)).AddComponent(new MeshRenderer { Mesh = Primitives.Box });
        long frame = 1000;
        void Frame(bool withProp)
        {
            f.Statics.BeginFrame(++frame);
            if (withProp) f.Statics.Offer(f.Prop, f.Prop.Transform.LocalToWorld);
            f.Statics.Offer(neighbour, neighbour.Transform.LocalToWorld);
            f.Statics.EndFrame();
        }
        for (int i = 0; i < StaticGeometry.SettleFrames + 2; i++) Frame(true);
        var cell = f.Statics.Cells[0];
        Assert.Equal([f.Prop, neighbour], cell.Members);
        cell.Changed = false;

        Frame(false);
        Assert.True(cell.Changed);
        Assert.Equal([neighbour], cell.Members);
        cell.Changed = false;
        // Back on, it first has to stand still as long as any newcomer.
        for (int i = 0; i <= StaticGeometry.SettleFrames; i++) Frame(true);
        Assert.False(cell.Changed);
        Frame(true);
        Assert.True(cell.Changed);
        Assert.Equal([f.Prop, neighbour], cell.Members);
    }
}
