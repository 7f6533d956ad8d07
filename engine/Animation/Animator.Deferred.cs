using System.Numerics;

namespace Digsite.Engine;

// The pose is written when someone first looks at a bone (or anything below one) or changes it, not in every
// frame: without a window nothing looks at most rigs between frames, and sampling them was a fifth of a frame.
// What the pose is comes from the frame that set it (its states, parameters and weights are kept), so it is
// the same whenever it is written. A physics step that passed while the pose waited saw it as written: the
// transforms' kept poses of that step are put right when it is written (Transform.PoseAtStep).
public sealed partial class Animator
{
    private sealed class PoseInputs
    {
        public LayerState[] Layers = [];
        public float[] Weights = [], Floats = [];

        public void CopyFrom(LayerState[] layers, float[] weights, float[] floats)
        {
            Copy(layers, ref Layers);
            Copy(weights, ref Weights);
            Copy(floats, ref Floats);
        }
    }

    private sealed class DeferredPose(Animator owner) : PendingPose
    {
        public override void Realize() => owner.Realize();
    }

    private readonly DeferredPose deferred;
    private PoseInputs pendingInputs = new(), stepInputs = new();
    private int pendingStamp, stepStamp = -1;
    private StepClock? clock;
    private Vector3[] stepPosition = [], stepScale = [];
    private Quaternion[] stepRotation = [];

    public Animator() => deferred = new DeferredPose(this);

    private int Stamp => (clock ??= Scene.Physics.StepClock).Stamp;

    /// <summary>Keeps what this frame's pose is made of; it is written when first needed.</summary>
    private void Defer()
    {
        int stamp = Stamp;
        // A step saw the pose still waiting: it is the one that step's kept poses stand for.
        if (deferred.Pending && pendingStamp != stamp)
        {
            (pendingInputs, stepInputs) = (stepInputs, pendingInputs);
            stepStamp = stamp;
        }
        pendingInputs.CopyFrom(layers, layerWeights, floats);
        pendingStamp = stamp;
        deferred.Pending = true;
    }

    /// <summary>Writes the waiting pose, as the frame that set it would have.</summary>
    private void Realize()
    {
        deferred.Pending = false;
        int stamp = Stamp;
        bool seenByStep = pendingStamp != stamp;
        bool replacedSeen = !seenByStep && stepStamp == stamp;
        if (replacedSeen)
        {
            // The step saw a pose that was never written: its bones keep that one as the pose of the step.
            EvaluatePose(stepInputs);
            Copy(posePosition, ref stepPosition);
            Copy(poseRotation, ref stepRotation);
            Copy(poseScale, ref stepScale);
        }
        EvaluatePose(pendingInputs);
        WritePose();
        if (seenByStep)
            foreach (var bone in bones) bone.ForgetKeptPose();
        else if (replacedSeen)
        {
            for (int b = 0; b < bones.Length; b++) bones[b].SetKeptPose(stepPosition[b], stepRotation[b], stepScale[b]);
            stepStamp = -1;   // kept now: a later write before the next step leaves it be
        }
    }

    /// <summary>Copies into <paramref name="to"/>, made anew only when the lengths differ.</summary>
    private static void Copy<T>(T[] from, ref T[] to)
    {
        if (to.Length != from.Length) to = new T[from.Length];
        from.AsSpan().CopyTo(to);
    }

    protected internal override void OnDestroy()
    {
        if (deferred.Pending) Realize();
        foreach (var bone in bones) bone.SetPendingPoseOwner(null);
    }
}
