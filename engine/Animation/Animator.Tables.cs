namespace Digsite.Engine;

/// <summary>
/// What binding an animator to a rig works out from its controller alone, given which bones it found: bone
/// names, each clip's track-to-bone map, blend tree parameters and layer masks. Every copy of a character
/// works out the same, so a controller keeps the last set and an animator whose own came out equal takes
/// that one instead; nobody writes them after binding.
/// </summary>
internal sealed class AnimatorTables(string[] boneNames, int[][][][] stateTracks, int[][] treeParameter, bool[][] layerMask)
{
    public readonly string[] BoneNames = boneNames;
    public readonly int[][][][] StateTracks = stateTracks;
    public readonly int[][] TreeParameter = treeParameter;
    public readonly bool[][] LayerMask = layerMask;

    public bool SameAs(string[] names, int[][][][] tracks, int[][] trees, bool[][] masks)
    {
        if (!names.AsSpan().SequenceEqual(BoneNames) || tracks.Length != StateTracks.Length
            || trees.Length != TreeParameter.Length || masks.Length != LayerMask.Length) return false;
        for (int li = 0; li < tracks.Length; li++)
        {
            if (!trees[li].AsSpan().SequenceEqual(TreeParameter[li]) || !masks[li].AsSpan().SequenceEqual(LayerMask[li])
                || tracks[li].Length != StateTracks[li].Length) return false;
            for (int si = 0; si < tracks[li].Length; si++)
            {
                if (tracks[li][si].Length != StateTracks[li][si].Length) return false;
                for (int ci = 0; ci < tracks[li][si].Length; ci++)
                    if (!tracks[li][si][ci].AsSpan().SequenceEqual(StateTracks[li][si][ci])) return false;
            }
        }
        return true;
    }
}

public sealed partial class Animator
{
    /// <summary>Takes the controller's tables when they equal this binding's, else leaves this binding's there.</summary>
    private void ShareTables(AnimatorController c)
    {
        var kept = c.sharedTables;
        if (kept is not null && kept.SameAs(boneNames, stateTracks, treeParameter, layerMask))
        {
            boneNames = kept.BoneNames;
            stateTracks = kept.StateTracks;
            treeParameter = kept.TreeParameter;
            layerMask = kept.LayerMask;
        }
        else c.sharedTables = new AnimatorTables(boneNames, stateTracks, treeParameter, layerMask);
    }
}
