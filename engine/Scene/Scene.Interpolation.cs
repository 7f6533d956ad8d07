namespace Digsite.Engine;

// The poses that render interpolation blends, taken around every physics step.
public sealed partial class Scene
{
    private readonly List<RenderInterpolation> interpolations = new();

    /// <summary>
    /// Rises whenever any object changes parent or a <see cref="RenderInterpolation"/> comes or goes, so the
    /// renderers' cached look-up of the smoothed ancestor stays valid for as long as the number stays.
    /// </summary>
    internal int interpolationStamp;

    internal bool HasInterpolations => interpolations.Count > 0;

    internal void AddInterpolation(RenderInterpolation r)
    {
        if (r.slot >= 0) return;
        r.slot = interpolations.Count;
        interpolations.Add(r);
        interpolationStamp++;
    }

    internal void RemoveInterpolation(RenderInterpolation r)
    {
        int slot = r.slot;
        if (slot < 0) return;
        // Order does not matter here: swap the last one into the hole.
        int last = interpolations.Count - 1;
        var moved = interpolations[last];
        interpolations[slot] = moved;
        moved.slot = slot;
        interpolations.RemoveAt(last);
        r.slot = -1;
        interpolationStamp++;
    }

    /// <summary>After the starts due and before the step hooks: the pose the step begins from.</summary>
    private void BeginInterpolationStep()
    {
        for (int i = 0; i < interpolations.Count; i++) interpolations[i].BeginStep();
    }

    /// <summary>After the simulation and the routines waiting for the step: the pose the step ends at.</summary>
    private void EndInterpolationStep()
    {
        for (int i = 0; i < interpolations.Count; i++) interpolations[i].EndStep();
    }
}
