using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

/// <summary>Writes every contact report it receives as "kind:other" (trigger) or "kind:other" with contacts kept (collision).</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Log = new();
    public readonly List<ContactPoint> EnterContacts = new();
    public int Stays;

    public int Count(string entry) => Log.Count(e => e == entry);

    protected internal override void OnTriggerEnter(Collider other) => Log.Add("enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) { Stays++; Log.Add("stay:" + other.Name); }
    protected internal override void OnTriggerLeave(Collider other) => Log.Add("leave:" + other.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Log.Add("hit:" + c.Collider.Name);
        EnterContacts.AddRange(c.Contacts);
    }
    protected internal override void OnCollisionStay(Collision c) => Log.Add("touch:" + c.Collider.Name);
    protected internal override void OnCollisionLeave(Collision c) => Log.Add("part:" + c.Collider.Name);
}

internal static class Build
{
    public const float Step = 0.02f;

    public static SceneObject StaticBox(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var o = s.CreateObject(name, pos);
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    public static SceneObject KinematicBox(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var o = s.CreateObject(name, pos);
        o.AddComponent<RigidBody>(b => b.IsKinematic = true);
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    public static SceneObject DynamicBox(Scene s, string name, Vector3 pos, Vector3 size, float mass = 1f)
    {
        var o = s.CreateObject(name, pos);
        o.AddComponent<RigidBody>(b => b.Mass = mass);
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>Runs whole physics steps: one frame per step.</summary>
    public static void Steps(this Scene s, int n) => s.Run(n, Step);
}

/// <summary>Moves its object by code every physics step, as game movement does.</summary>
internal sealed class Mover : Component
{
    public Vector3 PerStep;
    protected internal override void OnPhysicsStep() => Transform.Position += PerStep;
}

/// <summary>Switches its own collider off on the first trigger enter, as a terrain block does after throwing its piece.</summary>
internal sealed class OffOnEnter : Component
{
    public int Enters;
    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters++;
        GetComponent<Collider>()!.Enabled = false;
    }
}
