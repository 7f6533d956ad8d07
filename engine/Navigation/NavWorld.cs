using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// The scene's navigation: the baked walkable grid, path requests and the agents' movement.
/// Each physics step it first re-bakes what obstacles and surfaces changed, then answers the pending path
/// requests; each frame it moves the agents. It joins a scene by itself the first time a surface, obstacle
/// or agent is enabled (<see cref="Of"/>).
/// </summary>
public sealed partial class NavWorld : ISceneSystem
{
    private readonly Scene scene;
    private readonly NavGrid grid = new();
    private readonly NavPathFinder finder;
    private readonly List<NavSurface> surfaces = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavAgent> agents = new();

    private NavWorld(Scene scene)
    {
        this.scene = scene;
        finder = new NavPathFinder(grid);
    }

    /// <summary>The scene's navigation world, added to the scene on first use.</summary>
    public static NavWorld Of(Scene scene)
    {
        var world = scene.GetSystem<NavWorld>();
        if (world is null)
        {
            world = new NavWorld(scene);
            scene.AddSystem(world);
        }
        return world;
    }

    /// <summary>True once a surface has been baked into at least one cell.</summary>
    public bool HasSurface => !grid.IsEmpty;

    /// <summary>Rises whenever walkability changes.</summary>
    public int SurfaceVersion => grid.Version;

    public float CellSize => grid.CellSize;
    public float AgentRadius => grid.AgentRadius;
    public IReadOnlyList<NavAgent> Agents => agents;

    internal NavGrid Grid => grid;

    /// <summary>Path requests answered by a full search (a re-aimed chase path is not one); for tests and tuning.</summary>
    public int Searches { get; private set; }

    /// <summary>Cells expanded by the last A* search (0 when a straight line sufficed or its cells were remembered).</summary>
    public int LastSearchExpanded => finder.LastExpanded;

    /// <summary>A* searches answered with the cells an earlier one found between the same cells; for tests.</summary>
    internal int RecalledSearches => finder.Recalled;

    /// <summary>
    /// Bakes the grid and sizes the search's buffers now, at level load, rather than in the first step and the
    /// first search: they are large arrays, and made in play they count towards the large-object heap's
    /// budget, which the first minutes of the first level then overran into a full collection.
    /// </summary>
    public void Prepare()
    {
        Rebake();
        finder.Reserve();
    }

    public void PhysicsStep(float stepTime)
    {
        Rebake();
        ServeRequests();
    }

    public void Frame(float frameTime) => MoveAgents(frameTime);

    /// <summary>True when an agent's centre may stand at <paramref name="p"/>.</summary>
    public bool IsWalkable(Vector3 p) => grid.IsWalkableAt(p);

    /// <summary>The nearest point where an agent may stand, on the surface's height; false without a surface.</summary>
    public bool SamplePosition(Vector3 p, out Vector3 onSurface)
    {
        onSurface = p;
        int cell = grid.IsWalkableAt(p) ? -2 : grid.NearestWalkable(p, 0);
        if (cell == -1) return false;
        if (cell >= 0) onSurface = grid.CellCentre(cell);
        onSurface.Y = grid.GroundY;
        return true;
    }

    /// <summary>True when an agent could walk the straight line a-b without leaving the surface.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => grid.LineOfSight(a, b);

    /// <summary>Finds a straightened path at once (outside the request cycle); see <see cref="NavAgent.Corners"/> for its shape.</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        Rebake();
        return finder.FindPath(from, to, corners);
    }

    private void ServeRequests()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.PathPending && !a.repath) continue;
            if (grid.IsEmpty && !a.reportedNoSurface)
            {
                a.reportedNoSurface = true;
                Log.Error($"NavAgent on '{a.Name}' was given a destination, but the scene has no active NavSurface to walk on.");
            }
            if (!a.repath && TryReaim(a)) continue;
            var status = finder.FindPath(a.Transform.Position, a.Destination, a.corners);
            a.searchedEnd = a.Destination;
            a.PathReady(status);
            Searches++;
        }
    }

    internal void AddAgent(NavAgent a)
    {
        if (a.worldIndex >= 0) return;
        a.worldIndex = agents.Count;
        agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a)
    {
        int i = a.worldIndex;
        if (i < 0) return;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].worldIndex = i;
        agents.RemoveAt(last);
        a.worldIndex = -1;
    }
}
