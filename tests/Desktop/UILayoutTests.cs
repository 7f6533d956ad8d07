using System.Numerics;
using Digsite.Desktop.UI;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

public class UILayoutTests
{
    private sealed class Counter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    private static (Scene scene, Canvas canvas, Image panel, Text label, Button button) Hud()
    {
        var scene = new Scene();
        var root = scene.CreateObject("HUD");
        var canvas = root.AddComponent(new Canvas { Mode = CanvasMode.Screen, ReferenceSize = new Vector2(1280, 720) });
        // A panel in the top-right corner with a label inside it, and a button at the bottom middle.
        var panelObject = scene.CreateObject("Panel", root.Transform);
        var panel = panelObject.AddComponent(new Image { Anchor = new(1, 0), Pivot = new(1, 0), Offset = new(-20, 20), Size = new(200, 60) });
        var label = scene.CreateObject("Gold", panelObject.Transform)
            .AddComponent(new Text { Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Offset = new(10, 0), Size = new(120, 40) });
        var button = scene.CreateObject("Buy", root.Transform)
            .AddComponent(new Button { Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Offset = new(0, -30), Size = new(240, 80) });
        return (scene, canvas, panel, label, button);
    }

    private static List<UIItem> Layout(Canvas canvas, Vector2 window)
    {
        var items = new List<UIItem>();
        UILayout.Collect(canvas, UILayout.CanvasSize(canvas, window), items);
        float s = UILayout.ScreenScale(canvas.ReferenceSize, window);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.ScreenRect = it.Rect.ScaledBy(s, Vector2.Zero);
            items[i] = it;
        }
        return items;
    }

    private static UIRect RectOf(List<UIItem> items, UIElement e) => items.Single(i => i.Element == e).ScreenRect;

    [Theory]
    // window,      panel rect on the window,          label rect,                         button rect
    [InlineData(1280, 720, 1060, 20, 200, 60, 1070, 30, 120, 40, 520, 610, 240, 80)]
    [InlineData(2560, 1440, 2120, 40, 400, 120, 2140, 60, 240, 80, 1040, 1220, 480, 160)]
    [InlineData(1920, 720, 1700, 20, 200, 60, 1710, 30, 120, 40, 840, 610, 240, 80)] // wider: corners stay in corners
    public void HudScalesWithTheWindowAndKeepsItsAnchors(float w, float h,
        float px, float py, float pw, float ph, float lx, float ly, float lw, float lh, float bx, float by, float bw, float bh)
    {
        var (_, canvas, panel, label, button) = Hud();
        var items = Layout(canvas, new Vector2(w, h));
        Assert.Equal(new UIRect(px, py, pw, ph), RectOf(items, panel));
        Assert.Equal(new UIRect(lx, ly, lw, lh), RectOf(items, label));
        Assert.Equal(new UIRect(bx, by, bw, bh), RectOf(items, button));
        // Parents come before their children, so children draw on top.
        Assert.True(items.FindIndex(i => i.Element == panel) < items.FindIndex(i => i.Element == label));
    }

    [Fact]
    public void InactiveAndDisabledElementsAreLeftOut()
    {
        var (_, canvas, panel, label, button) = Hud();
        panel.SceneObject.SetActive(false);
        button.Enabled = false;
        var items = Layout(canvas, new Vector2(1280, 720));
        Assert.Empty(items);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameInteractableButton()
    {
        var (scene, canvas, _, _, button) = Hud();
        var counter = scene.CreateObject("Logic").AddComponent(new Counter());
        button.Bind(counter, nameof(Counter.Count));
        var items = Layout(canvas, new Vector2(1280, 720));
        var pointer = new UIPointer();
        var on = new Vector2(640, 650);
        var off = new Vector2(100, 100);

        pointer.Update(items, on, false);
        Assert.True(button.IsHovered && pointer.OverUI);
        pointer.Update(items, on, true);
        Assert.True(button.IsPressed);
        pointer.Update(items, on, false);
        Assert.Equal(1, counter.Clicks);

        // Dragged off before letting go: no click.
        pointer.Update(items, on, true);
        pointer.Update(items, off, true);
        Assert.False(button.IsPressed);
        pointer.Update(items, off, false);
        Assert.Equal(1, counter.Clicks);

        // A press that starts beside the button and ends on it is no click either.
        pointer.Update(items, off, true);
        pointer.Update(items, on, false);
        Assert.Equal(1, counter.Clicks);

        // Down and up between two frames: the device's edges still make it a click.
        pointer.Update(items, on, false, pressed: true, released: true);
        Assert.Equal(2, counter.Clicks);

        button.Interactable = false;
        pointer.Update(items, on, true);
        pointer.Update(items, on, false);
        Assert.Equal(2, counter.Clicks);
        Assert.False(button.IsHovered);
        Assert.True(pointer.OverUI); // still blocks the play area
    }

    [Fact]
    public void BindingAnUnknownMethodFailsAtOnceNamingTheButton()
    {
        var (scene, _, _, _, button) = Hud();
        var counter = scene.CreateObject("Logic").AddComponent(new Counter());
        var e = Assert.Throws<ArgumentException>(() => button.Bind(counter, "Nope"));
        Assert.Contains("Buy", e.Message);
    }

    [Fact]
    public void ScreenCanvasesDrawBySortOrderAndKeepSceneOrderWhenEqual()
    {
        var scene = new Scene();
        // Asked for from the start, as the renderer does every frame.
        var canvases = scene.ActiveComponents<Canvas>();
        Canvas Make(string name, int sort, CanvasMode mode = CanvasMode.Screen) =>
            scene.CreateObject(name).AddComponent(new Canvas { SortOrder = sort, Mode = mode });
        var a = Make("A", 0);
        var top = Make("Top", 5);
        var c = Make("C", 0);
        Make("World", 0, CanvasMode.World);
        var d = Make("D", 0);
        // Switched off and on again: back in its place, not last.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        top.Enabled = false;
        top.Enabled = true;
        var e = Make("E", 0);
        var order = new List<(Canvas canvas, float depth)>();
        UIRenderer.SortScreenCanvases(canvases, order);
        Assert.Equal([a, c, d, e, top], order.Select(o => o.canvas));
    }

    /// <summary>Drawn size in window pixels of every visible label the frame lays out, with its canvas's mode.</summary>
    private static List<(Text text, CanvasMode mode, float pixels)> LabelSizes(Scene scene, Vector2 window)
    {
        var ui = new UIRenderer(new FontCache(FontCache.DefaultPath));
        ui.Layout(scene, Camera.Main(scene), window);
        return ui.Items.Where(i => i.Element is Text { Value.Length: > 0 })
            .Select(i => ((Text)i.Element, i.Canvas.Mode, ((Text)i.Element).FontSize * i.Scale)).ToList();
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(480, 270)]
    [InlineData(500, 900)] // tall and narrow
    public void The_levels_hud_and_the_labels_over_the_player_never_shrink_below_legible(int w, int h)
    {
        var scene = new Scene();
        Digsite.Game.Level.FirstLevel.Build(scene);
        scene.Run(5, 1f / 60f);
        var window = new Vector2(w, h);
        var labels = LabelSizes(scene, window);
        var hud = labels.Where(l => l.mode == CanvasMode.Screen).ToList();
        Assert.NotEmpty(hud);
        foreach (var (text, _, pixels) in hud)
            Assert.True(pixels >= UILayout.MinTextPixels - 0.01f, $"'{text.Value}' is {pixels:0.0} px tall in {w}x{h}");
        var player = scene.Find(Digsite.Game.Core.ObjectNames.Player)!.Transform;
        var overPlayer = labels.Where(l => l.mode == CanvasMode.World && Under(l.text.Transform, player)).ToList();
        Assert.NotEmpty(overPlayer);
        foreach (var (text, _, pixels) in overPlayer)
            Assert.True(pixels >= UILayout.MinTextPixels - 0.01f, $"'{text.Value}' over the player is {pixels:0.0} px tall in {w}x{h}");

        // Where the HUD fits, it keeps its designed size: the floor only lifts what would be too small.
        if (w == 1280) Assert.All(hud, l => Assert.Equal(l.text.FontSize, l.pixels, 3));
    }

    [Theory]
    [InlineData(2000f, 1)]
    [InlineData(700f, 2)]
    [InlineData(330f, 4)]
    [InlineData(150f, 7)]
    public void A_line_too_wide_for_a_narrow_window_breaks_at_its_widest_gaps_first(float room, int lines)
    {
        // Ten pixels a character at size 20, so widths are easy to follow.
        var wrap = new TextWrap((text, size) => text.Length * size * 0.5f);
        const string controls = "Drag or arrow keys: move    A / S: show / hide pickaxe    Esc: pause    F3: stats    F11: fullscreen";
        var broken = wrap.Break(controls, 20f, room);
        Assert.Equal(lines, broken.Count);
        Assert.All(broken, l => Assert.True(l.Length * 10f <= room, $"'{l}' is wider than {room}"));
        // Nothing is lost, and an item is split only when it is wider than the room on its own.
        Assert.Equal(controls.Replace(" ", ""), string.Concat(broken).Replace(" ", ""));
        if (room >= 330f) Assert.Contains(broken, l => l.Contains("A / S: show / hide pickaxe"));
    }
}
