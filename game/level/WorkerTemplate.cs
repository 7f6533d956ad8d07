using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Workers;

namespace Digsite.Game.Level;

/// <summary>
/// The worker minion: the humanoid rig in orange with its hard hat and a pickaxe it shows at a mine, a
/// navigation agent that stops a little short of its stop point, and a solid capsule carried by a
/// kinematic body, which the worker switches off when it starts work.
/// </summary>
public static class WorkerTemplate
{
    public const float Speed = 3.5f;
    public const float StoppingDistance = 0.3f;
    public const float Radius = 0.35f;

    public static Template Create() => new("Worker", root =>
    {
        var body = Characters.BuildWorker(root);
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.3f, Height = 1.8f });
        var agent = root.AddComponent(new NavAgent { Speed = Speed, StoppingDistance = StoppingDistance, Radius = Radius, Acceleration = 10f, AngularSpeed = 540f });
        root.AddComponent(new MinionController { navMeshAgent = agent, animator = body.Animator, pickaxe = body.Pickaxe });
    });
}
