/*
 * Checks methods called by their name through three routes: a delayed Invoke, a Button bound to a
 * method, and an AnimationEvent fired by a playing clip. All of them aim at a Receiver, whose
 * methods write what reached them into its Calls list, and the tests compare that list. Between
 * them the cases cover private, overridden and value-returning methods, the parameter types an
 * event can fill, and names that are refused.
 */
using Digsite.Engine;

namespace Digsite.Tests.Engine;

/// <summary>Calls by name of every shape: what each kind of caller finds and what reaches the method.</summary>
public class NamedCallTests
{
    public class ReceiverBase : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// A lookup on the derived type does not return private methods of a base class, so finding
        /// this one takes a walk up the base types.
        /// </summary>
        private void Hidden() => Calls.Add("base Hidden");
        public virtual void Turn() => Calls.Add("base Turn");
    }

    public sealed class Receiver : ReceiverBase
    {
        public override void Turn() => Calls.Add("Turn");
        public int Counted() { Calls.Add("Counted"); return Calls.Count; }
        public void Level(int n) => Calls.Add($"Level {n}");
        public void Speed(float s) => Calls.Add($"Speed {s}");
        /// <summary>
        /// Writes "none" for null, so an event without an object can be told from a call that never
        /// came.
        /// </summary>
        public void Target(Component? c) => Calls.Add($"Target {c?.Name ?? "none"}");
        public void Flag(bool on) => Calls.Add($"Flag {on}");
        public bool Check(string word) { Calls.Add($"Check {word}"); return true; }
        public void Fails() => throw new InvalidOperationException("bound method failed");
    }

    [Theory]
    [InlineData("Hidden", "base Hidden")]   // private, in a base class of the game's own
    [InlineData("Turn", "Turn")]            // the override, not the base
    [InlineData("Counted", "Counted")]      // a result is dropped
    public void Delayed_calls_and_buttons_reach_the_same_parameterless_methods(string name, string expected)
    {
        var scene = new Scene();
        var r = scene.CreateObject("Logic").AddComponent<Receiver>();
        r.Invoke(name, 0f);
        // The delayed call is made by the scene's frame, not by the test, so a frame has to pass
        // before its result can be checked.
        scene.Frame(1 / 60f);
        var button = scene.CreateObject("Button").AddComponent(new Button());
        button.Bind(r, name);
        button.Click();
        // One entry from the delayed call and one from the click, so both routes picked the same
        // method and ran it once.
        Assert.Equal([expected, expected], r.Calls);
    }

    [Fact]
    public void Engine_methods_are_not_called_by_name()
    {
        var scene = new Scene();
        var r = scene.CreateObject("Logic").AddComponent<Receiver>();
        // This one is public and takes no arguments, so its shape would fit; it is refused because
        // the engine's own Component declares it. The button refuses ToString already when it is
        // bound, before any click.
        Assert.Throws<ArgumentException>(() => r.Invoke(nameof(Component.StopAllRoutines), 0f));
        Assert.Throws<ArgumentException>(() => scene.CreateObject("B").AddComponent(new Button()).Bind(r, nameof(ToString)));
    }

    [Fact]
    public void A_bound_method_that_throws_raises_its_own_exception()
    {
        var scene = new Scene();
        var r = scene.CreateObject("Logic").AddComponent<Receiver>();
        var button = scene.CreateObject("Button").AddComponent(new Button());
        button.Bind(r, nameof(Receiver.Fails));
        // Assert.Throws wants this exact type, so an exception wrapped by a reflection call would
        // fail here.
        var e = Assert.Throws<InvalidOperationException>(() => button.Click());
        Assert.Equal("bound method failed", e.Message);
    }

    [Theory]
    [InlineData("Level", "int", "Level 3")]
    [InlineData("Speed", "float", "Speed 1.5")]
    [InlineData("Target", "component", "Target Rig")]
    [InlineData("Target", "none", "Target none")]
    [InlineData("Flag", "bool", "Flag True")]
    [InlineData("Flag", "none", "Flag False")]        // no value: the type's default
    [InlineData("Check", "text", "Check ok")]        // a result is dropped
    [InlineData("Turn", "none", "Turn")]
    public void An_event_passes_the_value_its_method_takes(string function, string value, string expected)
    {
        var scene = new Scene();
        var root = scene.CreateObject("Rig");
        var e = new AnimationEvent(0.1f, function);
        // Components and booleans both travel in ObjectParameter, while the other types have
        // fields of their own. The word "none" falls to the last arm and leaves the event without
        // a value.
        e = value switch
        {
            "int" => e with { IntParameter = 3 },
            "float" => e with { FloatParameter = 1.5f },
            "component" => e with { ObjectParameter = root.AddComponent<ReceiverBase>() },
            "bool" => e with { ObjectParameter = true },
            "text" => e with { StringParameter = "ok" },
            _ => e,
        };
        var controller = new AnimatorController("Calls");
        controller.AddLayer("Base").AddState("Play", new AnimationClip("Clip", 1f, loop: false).Event(e));
        root.AddComponent(new Animator { Controller = controller });
        // The receiver sits on the same object as the animator, which is where the event finds its
        // method.
        var r = root.AddComponent<Receiver>();
        // Twelve frames make 0.2 s, past the event at 0.1 s and well short of the end of the 1 s
        // clip, so exactly one call is due.
        scene.Run(12, 1 / 60f);
        Assert.Equal([expected], r.Calls);
    }
}
