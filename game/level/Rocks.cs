using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Terrain;

namespace Digsite.Game.Level;

/// <summary>
/// Rocks that dent: a generated rock mesh of its own, a mesh collider, and a <see cref="MeshDeformer"/>
/// that keeps normals and collider up to date, tagged "DeformableMesh". A breakable rock sits mostly
/// buried and carries an "insider" at its centre; it bursts into chips, with a rumble, when dented small.
/// </summary>
public static class Rocks
{
    /// <summary>Name of the inner reference point of a breakable rock.</summary>
    public const string InsiderName = "insider";

    /// <summary>Radius of a rock's foot, per unit of size, for the paths of walkers (their own radius keeps them off its flanks).</summary>
    public const float FootRadius = 0.75f;

    /// <summary>
    /// How deep a buried rock's centre lies below a whole rock's, per unit of size: its centre ends below the
    /// ground, and only a low mound shows. A dent pushes away from the centre, so from below ground a push
    /// into the mound runs steeply down, out of sight, instead of out through the rock's far side.
    /// </summary>
    public const float BreakableBury = 0.95f;

    /// <summary>
    /// A rock about <paramref name="size"/> units in radius standing on the ground at <paramref name="at"/>;
    /// <paramref name="seed"/> picks its shape and turn. A breakable one copies <paramref name="breakEffect"/> when
    /// it breaks, and sits mostly buried unless <paramref name="buried"/> says otherwise.
    /// </summary>
    public static MeshDeformer Place(Scene scene, Vector3 at, float size, int seed, bool breakable = false,
        Template? breakEffect = null, int subdivisions = 3, bool? buried = null)
    {
        float lift = (RockMesh.Sink - ((buried ?? breakable) ? BreakableBury : 0f)) * size;
        var rock = scene.CreateObject(breakable ? "BreakableRock" : "Rock", at + new Vector3(0f, lift, 0f));
        rock.Tag = Tags.DeformableMesh;
        rock.Transform.LocalScale = new Vector3(size);
        rock.Transform.LocalEulerAngles = new Vector3(0f, seed * 47f % 360f, 0f);
        rock.AddComponent(new MeshRenderer { Mesh = RockMesh.Create(seed, subdivisions), Material = Looks.Rock });
        rock.AddComponent<MeshCollider>();
        // Walkers go around it, also once it is dented: a dent seldom reaches its foot.
        rock.AddComponent(new NavObstacle { Shape = NavObstacleShape.Circle, Radius = FootRadius * size });
        Transform? insider = breakable ? scene.CreateObject(InsiderName, rock.Transform).Transform : null;
        return rock.AddComponent(new MeshDeformer
        {
            recalculateNormals = true,
            collisionDetection = true,
            insider = insider,
            breakEffect = breakable ? breakEffect : null,
        });
    }
}
