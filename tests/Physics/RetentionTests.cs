using System.Numerics;
using System.Runtime.CompilerServices;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

/// <summary>The world reuses the records of ended contacts; a reused record must not keep a dead object alive.</summary>
public class RetentionTests
{
    [Theory]
    [InlineData(true, false)]    // a trigger overlap, destroyed while inside
    [InlineData(true, true)]     // left the zone, then destroyed
    [InlineData(false, false)]   // a box resting on the ground, destroyed there
    [InlineData(false, true)]    // lifted off, then destroyed
    public void A_destroyed_object_is_collected_once_its_contacts_have_ended(bool trigger, bool leavesFirst)
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), trigger);
        var gone = VisitAndDestroy(s, trigger, leavesFirst);
        s.Steps(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference VisitAndDestroy(Scene s, bool trigger, bool leavesFirst)
    {
        var box = trigger
            ? Build.KinematicBox(s, "Box", new Vector3(0, 0.4f, 0), Vector3.One)
            : Build.DynamicBox(s, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rec = box.AddComponent<Recorder>();
        s.Steps(5);
        Assert.Contains(trigger ? "enter:Ground" : "hit:Ground", rec.Log);
        if (leavesFirst)
        {
            box.GetComponent<RigidBody>()!.IsKinematic = true;
            box.Transform.Position = new Vector3(0, 5, 0);
            s.Steps(2);
            Assert.Contains(trigger ? "leave:Ground" : "part:Ground", rec.Log);
        }
        s.Destroy(box);
        return new WeakReference(box);
    }
}
