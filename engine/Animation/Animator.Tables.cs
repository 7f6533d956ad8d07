using System.Numerics;
using System.Runtime.InteropServices;

namespace Digsite.Engine;

/// <summary>
/// What binding an animator to a rig works out: bone names, each clip's track-to-bone map, blend tree
/// parameters, layer masks and the rig's rest pose. Every copy of a character works out the same, so a
/// controller keeps the last set and an animator whose own came out equal (the rest pose bit for bit) takes
/// that one instead; nobody writes them after binding.
/// </summary>
internal sealed class AnimatorTables(string[] boneNames, int[][][][] stateTracks, int[][] treeParameter, bool[][] layerMask,
    Vector3[] restPosition, Quaternion[] restRotation, Vector3[] restScale)
{
    public readonly string[] BoneNames = boneNames;
    public readonly int[][][][] StateTracks = stateTracks;
    public readonly int[][] TreeParameter = treeParameter;
    public readonly bool[][] LayerMask = layerMask;
    public readonly Vector3[] RestPosition = restPosition, RestScale = restScale;
    public readonly Quaternion[] RestRotation = restRotation;

    public bool SameAs(string[] names, int[][][][] tracks, int[][] trees, bool[][] masks, Vector3[] position, Quaternion[] rotation, Vector3[] scale)
    {
        if (!SameBits(position, RestPosition) || !SameBits(rotation, RestRotation) || !SameBits(scale, RestScale)) return false;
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

    private static bool SameBits<T>(T[] a, T[] b) where T : unmanaged =>
        MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan()));
}

public sealed partial class Animator
{
    /// <summary>Takes the controller's tables when they equal this binding's, else leaves this binding's there.</summary>
    private void ShareTables(AnimatorController c)
    {
        var kept = c.sharedTables;
        if (kept is not null && kept.SameAs(boneNames, stateTracks, treeParameter, layerMask, restPosition, restRotation, restScale))
        {
            boneNames = kept.BoneNames;
            stateTracks = kept.StateTracks;
            treeParameter = kept.TreeParameter;
            layerMask = kept.LayerMask;
            restPosition = kept.RestPosition;
            restRotation = kept.RestRotation;
            restScale = kept.RestScale;
        }
        else c.sharedTables = new AnimatorTables(boneNames, stateTracks, treeParameter, layerMask, restPosition, restRotation, restScale);
    }
}
