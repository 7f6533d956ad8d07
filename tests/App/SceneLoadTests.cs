using Digsite.App;
using Digsite.Engine;

namespace Digsite.Tests.App;

public class SceneLoadTests
{
    [Fact]
    public void A_loaded_level_is_in_the_oldest_generation_with_its_navigation_baked()
    {
        var scene = SceneSetup.Create(1);
        // Left younger, the first collection of that generation in play would copy it: a pause of tens of ms.
        var components = new List<Component>();
        foreach (var o in scene.Objects)
        {
            Assert.Equal(GC.MaxGeneration, GC.GetGeneration(o));
            o.GetComponents(components);
            foreach (var c in components) Assert.Equal(GC.MaxGeneration, GC.GetGeneration(c));
        }
        var nav = scene.GetSystem<NavWorld>()!;
        Assert.True(nav.HasSurface);
        Assert.Equal(1, nav.FullBakes);
        scene.Frame(1 / 60f);
        scene.Frame(1 / 60f);
        Assert.Equal(1, nav.FullBakes);
    }
}
