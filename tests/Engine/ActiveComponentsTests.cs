/*
 * Checks the scene's live list of active components of a type against a fresh walk of the whole
 * scene. A long random run creates, hides, disables and destroys objects and components, steps a
 * frame and compares contents and order after each round. Smaller tests cover a list first
 * requested when objects already exist, and the choice of main camera, which follows the same rule
 * of active, enabled and first in scene order.
 */
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class ActiveComponentsTests
{
    /// <summary>
    /// Left open for SubMarker, so that a list of the base type can be shown to include derived
    /// components, while Other must stay out of it.
    /// </summary>
    private class Marker : Component { }
    private sealed class SubMarker : Marker { }
    private sealed class Other : Component { }

    /// <summary>What the list must hold: a walk of the whole scene, in its order.</summary>
    private static List<Marker> Walk(Scene scene)
    {
        var all = new List<Marker>();
        scene.FindComponents(all);
        return all.Where(m => m.IsActiveAndEnabled).ToList();
    }

    [Fact]
    public void The_list_follows_every_way_components_come_and_go_and_keeps_scene_order()
    {
        var scene = new Scene();
        // The fixed seed repeats the same operations in each run, so a failure can be reproduced.
        var rng = new Random(3);
        var objects = new List<SceneObject>();
        // Fetched once, before anything exists. The rounds below compare this same object, so it
        // has to be updated in place.
        var list = scene.ActiveComponents<Marker>();
        for (int round = 0; round < 400; round++)
        {
            int op = rng.Next(8);
            // Null while there are no objects, in which case the operations on an existing object
            // do nothing.
            var some = objects.Count > 0 ? objects[rng.Next(objects.Count)] : null;
            switch (op)
            {
                case 0 or 1:
                {
                    var parent = some is not null && rng.Next(2) == 0 ? some.Transform : null;
                    var o = scene.CreateObject($"O{round}", parent);
                    // Hidden before the component is added, so some markers arrive on an object
                    // that is already inactive.
                    if (rng.Next(3) == 0) o.SetActive(false);
                    o.AddComponent<Marker>(rng.Next(3) == 0 ? new SubMarker() : new Marker());
                    objects.Add(o);
                    break;
                }
                case 2: some?.SetActive(!some.ActiveSelf); break;
                case 3:
                    // A later component on an earlier object goes between that object's neighbours.
                    some?.AddComponent<Component>(rng.Next(2) == 0 ? new Marker() : new Other());
                    break;
                case 4:
                    if (some?.GetComponent<Marker>() is { } m) m.Enabled = !m.Enabled;
                    break;
                case 5:
                    // Only the component goes. The object stays in play and may receive another
                    // marker later.
                    if (some?.GetComponent<Marker>() is { } gone) scene.Destroy(gone);
                    break;
                case 6:
                    if (some is not null) scene.Destroy(some);
                    break;
                default:
                {
                    // A whole tree in one batch, as a template copy comes.
                    using (scene.Batch())
                    {
                        var root = scene.CreateObject($"T{round}");
                        root.AddComponent<Marker>();
                        scene.CreateObject("Child", root.Transform).AddComponent<SubMarker>();
                        objects.Add(root);
                    }
                    break;
                }
            }
            // The frame lets pending changes such as destruction take effect before the
            // comparison.
            scene.Frame(1 / 60f);
            objects.RemoveAll(o => o.IsDestroyed); // children went with their parents
            // Compares element by element, so a right set in the wrong order fails too.
            Assert.Equal(Walk(scene), list);
        }
        Assert.True(list.Count > 10, $"only {list.Count} markers at the end: the run tested little");
    }

    [Fact]
    public void A_list_asked_for_late_starts_from_the_scene_as_it_is()
    {
        var scene = new Scene();
        scene.CreateObject("A").AddComponent<Marker>();
        var hidden = scene.CreateObject("B");
        hidden.AddComponent<SubMarker>();
        hidden.SetActive(false);
        scene.CreateObject("C").AddComponent(new Marker { Enabled = false });
        scene.CreateObject("D").AddComponent<Other>();
        // Of the four objects only A qualifies: B is inactive, C's marker is disabled and D holds
        // another type.
        Assert.Equal(Walk(scene), scene.ActiveComponents<Marker>());
        Assert.Same(scene.ActiveComponents<Marker>(), scene.ActiveComponents<Marker>());
        hidden.SetActive(true);
        // No frame has run since B was shown, so the list must change at once, and B goes behind A
        // as in the scene.
        Assert.Equal(["A", "B"], scene.ActiveComponents<Marker>().Select(m => m.Name));
        Assert.Single(scene.ActiveComponents<Other>());
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_in_scene_order()
    {
        var scene = new Scene();
        var first = scene.CreateObject("First").AddComponent(new Camera());
        var second = scene.CreateObject("Second").AddComponent(new Camera());
        Assert.Same(first, Camera.Main(scene));
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main(scene));
        // The first camera takes over again when it returns, so the choice depends on scene order
        // and not on which was enabled last.
        first.SceneObject.SetActive(true);
        Assert.Same(first, Camera.Main(scene));
        first.Enabled = false;
        Assert.Same(second, Camera.Main(scene));
        scene.Destroy(second.SceneObject);
        // Unlike hiding or disabling, the destruction is given a frame before it is checked.
        scene.Frame(1 / 60f);
        Assert.Null(Camera.Main(scene));
    }
}
