using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Desktop.UI;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Bench;

/// <summary>
/// The window's UI layout of the first level each frame: the HUD and every world label placed through the
/// camera, at the reference size and in a small window, where canvases grow to keep their text legible.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class WindowUIBenchmarks
{
    private Scene scene = null!;
    private UIRenderer ui = null!;
    private Camera camera = null!;

    [Params(1280, 640)]
    public int Width;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        FirstLevel.Build(scene);
        scene.Run(30, 1f / 60f);
        camera = Camera.Main(scene)!;
        ui = new UIRenderer(new FontCache(FontCache.DefaultPath));
    }

    [Benchmark]
    public int LayOutLevelUI()
    {
        ui.Layout(scene, camera, new Vector2(Width, Width * 9 / 16));
        return ui.Items.Count;
    }
}
