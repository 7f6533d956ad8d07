/*
 * Turns a tween's raw progress into eased progress by a stateless switch; Tween.Advance calls it
 * only below 1.
 */
namespace Digsite.Engine;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic, OutBack, InOutSine }

public static class Easing
{
    /// <summary>The easing every tween uses unless told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Does not clamp t, expected in [0, 1]. OutBack passes 1 before settling: t = 0.5 gives about
    /// 1.088. Undefined ease values act as Linear.
    /// </summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => t * (2f - t),
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3),
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        _ => t,
    };
}
