/*
 * Turns the controller's layers into one local pose for the rig and puts it on the bones'
 * transforms. EnsureBound resolves the clips' bone names to indices, and the rest pose, masks and
 * track maps all use those indices. EvaluatePose starts from the rest pose, sums one layer's clips
 * at a time into accumulators and has ApplyLayer blend each sum over the result so far; WritePose
 * then copies that result to the transforms. The pose arrays are shared by the animators of a
 * thread, so a result must be written or copied before the next evaluation there.
 */
using System.Numerics;

namespace Digsite.Engine;

public sealed partial class Animator
{
    // Bones: every descendant that some clip of the controller names, found once at binding.
    private Transform[] bones = [];
    private Transform[] topBones = [];
    private string[] boneNames = [];
    /// <summary>
    /// Local pose of each bone at binding. Each evaluation starts from it, so a bone or channel
    /// that no active layer covers returns to these values.
    /// </summary>
    private Vector3[] restPosition = [], restScale = [];
    private Quaternion[] restRotation = [];

    // The blended pose and one layer's accumulators: scratch that lives only from evaluating a pose to writing
    // it, so every animator on a thread borrows the same arrays (PoseScratch) at the start of each evaluation.
    private Vector3[] posePosition = [], poseScale = [];
    private Quaternion[] poseRotation = [];
    private Vector3[] accPosition = [], accScale = [];
    private Vector4[] accRotation = [];
    /// <summary>
    /// Summed sample weights per bone and channel for the layer in hand; 0 means the layer did not
    /// touch that channel and ApplyLayer leaves it alone.
    /// </summary>
    private float[] wPosition = [], wRotation = [], wScale = [];

    // Per layer and state: for each clip of the state's motion, track index -> bone index (-1: not on this rig).
    private int[][][][] stateTracks = [];
    /// <summary>
    /// By layer and state, the slot in the floats array that a blend tree reads; filled only for
    /// blend tree states.
    /// </summary>
    private int[][] treeParameter = [];
    private bool[][] layerMask = [];
    private bool bound;

    /// <summary>Number of bones this animator writes.</summary>
    public int BoneCount => bones.Length;

    public Transform GetBone(int index) => bones[index];

    /// <summary>Finds the bones again and takes their current local poses as the rest pose (after building a rig anew).</summary>
    public void Rebind()
    {
        // A waiting pose was set for the old bones and tables, so it is written before they are
        // replaced and before the rest pose is read back from the transforms.
        if (deferred.Pending) Realize();
        Unbind();
        EnsureBound();
    }

    /// <summary>
    /// The old bones stay in place, because the next EnsureBound needs them to release their
    /// pending pose owner.
    /// </summary>
    private void Unbind() => bound = false;

    private void EnsureBound()
    {
        // Without a controller or scene object the flag stays false, so a later call tries again.
        if (bound || controller is null || SceneObject is null) return;
        bound = true;
        var names = new List<string>();
        // Gives each bone name one slot in order of first appearance, case-sensitively: tracks
        // Hip, Spine in one clip and Spine, Arm in the next give 0, 1 and 2.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var found = new List<Transform>();
        var missing = new HashSet<string>(StringComparer.Ordinal);

        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
                if (state.Motion is not null)
                    foreach (var clip in state.Motion.Clips)
                    {
                        clip.Freeze();
                        foreach (var track in clip.Tracks)
                        {
                            // Names not found are remembered too, so each is searched for and
                            // warned about once per binding, however many clips use it.
                            if (index.ContainsKey(track.Bone) || missing.Contains(track.Bone)) continue;
                            var bone = SceneObject.FindDescendant(track.Bone);
                            if (bone is null)
                            {
                                missing.Add(track.Bone);
                                Log.Warning($"Animator on '{SceneObject.Name}': clip '{clip.Name}' animates bone '{track.Bone}', which is not below this object; that track is skipped.");
                                continue;
                            }
                            index[track.Bone] = found.Count;
                            found.Add(bone.Transform);
                            names.Add(track.Bone);
                        }
                    }

        // Release the old bones before claiming the new ones: a bone in both sets would otherwise
        // end up without an owner.
        foreach (var old in bones) old.SetPendingPoseOwner(null);
        bones = found.ToArray();
        foreach (var bone in bones) bone.SetPendingPoseOwner(deferred);
        topBones = TopBones(bones);
        boneNames = names.ToArray();
        int n = bones.Length;
        restPosition = new Vector3[n]; restScale = new Vector3[n]; restRotation = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            restPosition[i] = bones[i].LocalPosition;
            restRotation[i] = bones[i].LocalRotation;
            restScale[i] = bones[i].LocalScale;
        }

        int layerCount = controller.Layers.Count;
        stateTracks = new int[layerCount][][][];
        treeParameter = new int[layerCount][];
        layerMask = new bool[layerCount][];
        for (int li = 0; li < layerCount; li++)
        {
            var layer = controller.Layers[li];
            stateTracks[li] = new int[layer.States.Count][][];
            treeParameter[li] = new int[layer.States.Count];
            for (int si = 0; si < layer.States.Count; si++)
            {
                var motion = layer.States[si].Motion;
                if (motion is BlendTree1D tree && controller.TryGetParameter(tree.Parameter, out var p)) treeParameter[li][si] = p.Index;
                // A state without motion gets an empty list of maps; AccumulateState matches no
                // case for it and never reads the list.
                var clips = motion?.Clips ?? [];
                stateTracks[li][si] = new int[clips.Count][];
                for (int ci = 0; ci < clips.Count; ci++)
                {
                    var tracks = clips[ci].Tracks;
                    var map = new int[tracks.Count];
                    for (int k = 0; k < tracks.Count; k++) map[k] = index.TryGetValue(tracks[k].Bone, out int b) ? b : -1;
                    stateTracks[li][si][ci] = map;
                }
            }
            var mask = new bool[n];
            for (int b = 0; b < n; b++) mask[b] = layer.Mask is null || layer.Mask.Includes(boneNames[b]);
            layerMask[li] = mask;
        }
        ShareTables(controller);
    }

    // ---- evaluation ----

    private void EvaluatePose(PoseInputs at)
    {
        // These locals hide the fields of the same names, so the code below reads the kept inputs
        // and not the live state, which may have moved on since.
        var layers = at.Layers;
        var layerWeights = at.Weights;
        int n = bones.Length;
        // Must come first, as it swaps in the arrays filled below. They can be longer than this
        // rig, hence the spans cut to n.
        PoseScratch.Lend(this, n);
        restPosition.AsSpan().CopyTo(posePosition);
        restRotation.AsSpan().CopyTo(poseRotation);
        restScale.AsSpan().CopyTo(poseScale);
        for (int li = 0; li < layers.Length; li++)
        {
            // The base layer ignores its stored weight and counts fully.
            float weight = li == 0 ? 1f : layerWeights[li];
            if (weight <= 0f || controller!.Layers[li].States.Count == 0) continue;
            // The sums belong to one layer; anything left from the layer before, or from another
            // animator, would mix into this one.
            accPosition.AsSpan(0, n).Clear(); accRotation.AsSpan(0, n).Clear(); accScale.AsSpan(0, n).Clear();
            wPosition.AsSpan(0, n).Clear(); wRotation.AsSpan(0, n).Clear(); wScale.AsSpan(0, n).Clear();
            ref var L = ref layers[li];
            if (L.Next >= 0)
            {
                // At 0.05 s of a 0.2 s fade f is 0.25, so the source counts 0.75 and the target
                // 0.25. A duration of 0 counts as finished, which also avoids dividing by it.
                float f = L.FadeDuration <= 0 ? 1f : Math.Clamp(L.FadeElapsed / L.FadeDuration, 0f, 1f);
                AccumulateState(li, L.Current, L.Time, 1f - f, at.Floats);
                AccumulateState(li, L.Next, L.NextTime, f, at.Floats);
            }
            else
            {
                AccumulateState(li, L.Current, L.Time, 1f, at.Floats);
            }
            ApplyLayer(li, weight);
        }
    }

    /// <summary>
    /// Adds a state's clips to the layer's sums. A state without motion adds nothing, so the
    /// weights of a fade to or from it stay below 1 and ApplyLayer blends only partly.
    /// </summary>
    private void AccumulateState(int li, int si, double normalizedTime, float weight, float[] floats)
    {
        if (weight <= 0f) return;
        var motion = controller!.Layers[li].States[si].Motion;
        var maps = stateTracks[li][si];
        switch (motion)
        {
            case ClipMotion cm:
                AccumulateClip(cm.Clip, maps[0], ClipTime(cm.Clip, normalizedTime), weight, layerMask[li]);
                break;
            case BlendTree1D tree:
                tree.Weights(floats[treeParameter[li][si]], out int a, out int b, out float wb);
                var ca = tree.Clips[a];
                // Both clips are sampled at the same normalised time, which keeps clips of
                // different lengths in step. With weight 0.5 and wb 0.25 they get 0.375 and 0.125.
                AccumulateClip(ca, maps[a], ClipTime(ca, normalizedTime), weight * (1 - wb), layerMask[li]);
                if (b != a && wb > 0)
                {
                    var cb = tree.Clips[b];
                    AccumulateClip(cb, maps[b], ClipTime(cb, normalizedTime), weight * wb, layerMask[li]);
                }
                break;
        }
    }

    private static float ClipTime(AnimationClip clip, double normalizedTime)
    {
        // For a 2 s clip at 2.25, looping keeps 0.25 and gives 0.5 s, while a one-shot clip is
        // held at its end, 2 s. A looping clip at exactly 1 is back at its start.
        double n = clip.Loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0, 1);
        return (float)(n * clip.Length);
    }

    private void AccumulateClip(AnimationClip clip, int[] map, float t, float w, bool[] mask)
    {
        if (w <= 0f) return;
        var tracks = clip.TrackList;
        for (int k = 0; k < map.Length; k++)
        {
            int b = map[k];
            if (b < 0 || !mask[b]) continue;
            var track = tracks[k];
            if (track.HasRotation)
            {
                var q = track.SampleRotation(t);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // Sum on one hemisphere: the first sample sets it (the rest pose when nothing is summed yet).
                var reference = wRotation[b] > 0 ? accRotation[b] : new Vector4(restRotation[b].X, restRotation[b].Y, restRotation[b].Z, restRotation[b].W);
                // q and -q are the same rotation but would cancel in a sum, so a sample pointing
                // away from the reference is negated first.
                if (Vector4.Dot(reference, v) < 0) v = -v;
                accRotation[b] += v * w;
                wRotation[b] += w;
            }
            // Each channel keeps its own weight, since a track may have rotation without position
            // or scale.
            if (track.HasPosition)
            {
                accPosition[b] += track.SamplePosition(t) * w;
                wPosition[b] += w;
            }
            if (track.HasScale)
            {
                accScale[b] += track.SampleScale(t) * w;
                wScale[b] += w;
            }
        }
    }

    /// <summary>Blends the summed layer over the pose so far; a bone covered only partly (a fade from an empty state) blends partly.</summary>
    private void ApplyLayer(int li, float weight)
    {
        var mask = layerMask[li];
        for (int b = 0; b < bones.Length; b++)
        {
            if (!mask[b]) continue;
            if (wRotation[b] > 0)
            {
                var a = accRotation[b];
                // Normalising removes the summed weight from the length, so no division is needed
                // here as there is for position and scale.
                var q = Quaternion.Normalize(new Quaternion(a.X, a.Y, a.Z, a.W));
                // A layer at 0.5 whose clips cover this bone by 0.4 moves it 0.2 of the way. The
                // cap keeps weights that sum above 1 from overshooting.
                float f = weight * Math.Min(wRotation[b], 1f);
                poseRotation[b] = f >= 0.9999f ? q : Quaternion.Normalize(Quaternion.Lerp(poseRotation[b], q, f));
            }
            if (wPosition[b] > 0)
            {
                // Weighted mean: 2 at weight 0.3 and 4 at weight 0.1 sum to 1.0, and divided by
                // 0.4 that is 2.5. The low coverage counts only in f.
                var p = accPosition[b] / wPosition[b];
                float f = weight * Math.Min(wPosition[b], 1f);
                posePosition[b] = f >= 0.9999f ? p : Vector3.Lerp(posePosition[b], p, f);
            }
            if (wScale[b] > 0)
            {
                var s = accScale[b] / wScale[b];
                float f = weight * Math.Min(wScale[b], 1f);
                poseScale[b] = f >= 0.9999f ? s : Vector3.Lerp(poseScale[b], s, f);
            }
        }
    }

    private void WritePose()
    {
        // Every bone first, then each top bone marks its subtree once: marking bone by bone would walk a
        // rig's lower bones again for every bone above them.
        for (int b = 0; b < bones.Length; b++)
        {
            var t = bones[b];
            // A bone destroyed since binding keeps its slot, because the other tables share its
            // index; it is only skipped.
            if (t.SceneObject.IsDestroyed) continue;
            t.SetLocalPoseUnmarked(posePosition[b], poseRotation[b], poseScale[b]);
        }
        for (int i = 0; i < topBones.Length; i++)
        {
            var t = topBones[i];
            if (!t.SceneObject.IsDestroyed) t.MarkChanged();
        }
    }

    /// <summary>The bones with no other bone above them: marking these marks every bone.</summary>
    private static Transform[] TopBones(Transform[] bones)
    {
        var set = new HashSet<Transform>(bones);
        var top = new List<Transform>();
        foreach (var b in bones)
        {
            bool below = false;
            // Climbs through parents that are not bones themselves, so a bone still counts as
            // below another when unanimated objects lie between them.
            for (var p = b.Parent; p is not null && !below; p = p.Parent) below = set.Contains(p);
            if (!below) top.Add(b);
        }
        return top.ToArray();
    }

    /// <summary>One thread's pose scratch, grown to the largest rig evaluated on it.</summary>
    private sealed class PoseScratch
    {
        /// <summary>
        /// Each thread starts with null here, so Lend creates the instance on first use.
        /// </summary>
        [ThreadStatic] private static PoseScratch? current;
        private Vector3[] position = [], scale = [], accPosition = [], accScale = [];
        private Quaternion[] rotation = [];
        private Vector4[] accRotation = [];
        private float[] wPosition = [], wRotation = [], wScale = [];

        public static void Lend(Animator a, int n)
        {
            var s = current ??= new PoseScratch();
            // The arrays are always replaced together, so one length stands for all. They are
            // handed over with old contents; the caller must fill or clear its first n entries.
            if (s.position.Length < n)
            {
                s.position = new Vector3[n]; s.scale = new Vector3[n]; s.rotation = new Quaternion[n];
                s.accPosition = new Vector3[n]; s.accScale = new Vector3[n]; s.accRotation = new Vector4[n];
                s.wPosition = new float[n]; s.wRotation = new float[n]; s.wScale = new float[n];
            }
            a.posePosition = s.position; a.poseScale = s.scale; a.poseRotation = s.rotation;
            a.accPosition = s.accPosition; a.accScale = s.accScale; a.accRotation = s.accRotation;
            a.wPosition = s.wPosition; a.wRotation = s.wRotation; a.wScale = s.wScale;
        }
    }
}
