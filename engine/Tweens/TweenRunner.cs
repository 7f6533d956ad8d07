using System.Numerics;

namespace Digsite.Engine;

/// <summary>Advances the scene's running tweens once per frame.</summary>
public sealed class TweenRunner
{
    private readonly Scene scene;
    private readonly List<Tween> running = new();

    internal TweenRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        running.Add(tween);
        return tween;
    }

    internal void Advance(float dt)
    {
        int n = running.Count; // tweens started by completions begin next frame
        int write = 0, i = 0;
        try
        {
            for (; i < n; i++)
            {
                var t = running[i];
                if (Step(t, dt)) running[write++] = t;
            }
        }
        finally
        {
            // Keep the ones not reached (when a completion threw) and the ones appended during the pass;
            // the tween whose completion threw is over.
            for (int k = i < n ? i + 1 : n; k < running.Count; k++) running[write++] = running[k];
            running.RemoveRange(write, running.Count - write);
        }
    }

    private bool Step(Tween t, float dt)
    {
        if (!scene.CatchComponentErrors) return t.Advance(dt);
        try { return t.Advance(dt); }
        catch (Exception e)
        {
            Log.Error($"{t.GetType().Name} of {t.TargetName}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Stops every tween of this transform (completions are not called).</summary>
    public void Kill(Transform target)
    {
        foreach (var t in running)
            if (t is TransformTween tt && tt.Targets(target)) t.Kill();
    }

    internal Scene Scene => scene;
}

/// <summary>Tween starters. Every tween starts now and uses the default easing unless changed.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform t, Vector3 worldTarget, float duration) =>
        t.SceneObject.Scene.Tweens.Add(new MoveTween(t, worldTarget, duration, local: false));

    public static Tween LocalMoveTo(this Transform t, Vector3 localTarget, float duration) =>
        t.SceneObject.Scene.Tweens.Add(new MoveTween(t, localTarget, duration, local: true));

    /// <summary>Hops to <paramref name="localTarget"/> in <paramref name="jumps"/> arcs of height <paramref name="power"/>, ending exactly on it.</summary>
    public static Tween LocalJumpTo(this Transform t, Vector3 localTarget, float power, int jumps, float duration) =>
        t.SceneObject.Scene.Tweens.Add(new LocalJumpTween(t, localTarget, power, jumps, duration));

    public static Tween LocalRotateTo(this Transform t, Vector3 localEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        t.SceneObject.Scene.Tweens.Add(new LocalRotateTween(t, localEuler, duration, mode));

    public static Tween ScaleTo(this Transform t, Vector3 localScale, float duration) =>
        t.SceneObject.Scene.Tweens.Add(new ScaleTween(t, localScale, duration));

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        t.SceneObject.Scene.Tweens.Add(new PunchScaleTween(t, punch, duration, vibrato, elasticity));

    public static Tween FadeTo(this Graphic g, float alpha, float duration) =>
        g.Scene.Tweens.Add(new FadeTween(g, alpha, duration));

    /// <summary>A tween that hands its eased progress to a callback; it ends with <paramref name="owner"/>.</summary>
    public static Tween Animate(this Component owner, float duration, Action<float> step) =>
        owner.Scene.Tweens.Add(new CallbackTween(owner, duration, step));
}
