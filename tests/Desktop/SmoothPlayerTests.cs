using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Tests.Desktop;

public class SmoothPlayerTests
{
    /// <summary>Largest over smallest of the per-frame distances: 1 is perfectly even.</summary>
    private static float Unevenness(List<float> moves)
    {
        float min = float.MaxValue, max = 0f;
        foreach (var m in moves) { min = MathF.Min(min, m); max = MathF.Max(max, m); }
        return min > 0f ? max / min : float.PositiveInfinity;
    }

    [Fact]
    public void TheLevelsPlayerItsLabelAndTheCameraMoveEvenlyOnA60HzDisplay()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        var player = scene.Find("Player")!.Transform;
        var label = player.SceneObject.FindDescendant("LevelCanvas")!.Transform;
        var eye = Camera.Main(scene)!.Transform;
        scene.Input.Joystick.SetAxes(1f, 0f);
        scene.Run(90, 1 / 60f);   // up to speed, and the camera's spring settled on the moving target

        var pose = new List<float>();
        var drawn = new List<float>();
        var labelDrawn = new List<float>();
        var view = new List<float>();
        Vector3 p0 = player.Position, d0 = RenderInterpolation.RenderPositionOf(player);
        Vector3 l0 = RenderInterpolation.RenderPositionOf(label), e0 = eye.Position;
        for (int i = 0; i < 30; i++)
        {
            scene.Frame(1 / 60f);
            Vector3 p = player.Position, d = RenderInterpolation.RenderPositionOf(player);
            Vector3 l = RenderInterpolation.RenderPositionOf(label), e = eye.Position;
            pose.Add(Vector3.Distance(p, p0)); drawn.Add(Vector3.Distance(d, d0));
            labelDrawn.Add(Vector3.Distance(l, l0)); view.Add(Vector3.Distance(e, e0));
            (p0, d0, l0, e0) = (p, d, l, e);
        }
        // The steps themselves beat: some frames run none, some two.
        Assert.True(Unevenness(pose) > 1.5f, $"pose moves {string.Join(", ", pose)}");
        Assert.True(Unevenness(drawn) < 1.01f, $"drawn moves {string.Join(", ", drawn)}");
        Assert.True(Unevenness(labelDrawn) < 1.01f, $"label moves {string.Join(", ", labelDrawn)}");
        Assert.True(Unevenness(view) < 1.05f, $"camera moves {string.Join(", ", view)}");
    }
}
