/*
 * Checks how a second animator layer combines with the base layer, by running a small rig for a
 * few frames and reading its bone angles back. The tests share one controller builder: the base
 * turns only the arm, while the upper layer poses arm and hand, so the two angles together show
 * what each layer contributed. The upper layer starts at weight 0, so a test must raise it to see
 * any effect.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Animation;

public class AnimatorLayerTests
{
    /// <summary>Base: arm at 20 degrees. Layer 1: arm at 80, hand at 40 (or only the hand with a mask).</summary>
    private static AnimatorFixture Fixture(AvatarMask? mask = null, bool emptyDefault = false)
    {
        var c = new AnimatorController("Layers").AddTrigger("attack");
        c.AddLayer("Base").AddState("Idle", AnimatorFixture.ArmHold("Rest", 20));
        var action = c.AddLayer("Action", 0f, mask);
        var pose = new AnimationClip("Pose", 1f, true)
            .Rotate("Arm", (0f, new Vector3(0, 0, 80)))
            .Rotate("Hand", (0f, new Vector3(40, 0, 0)));
        if (emptyDefault)
        {
            // The layer starts in the state added first, so Empty must come before Swing.
            var empty = action.AddState("Empty");
            var swing = action.AddState("Swing", pose);
            action.AnyState.To(swing, 0.5f).WhenTrigger("attack");
        }
        else action.AddState("Pose", pose);
        return new AnimatorFixture(c);
    }

    /// <summary>
    /// At weight 0.5 the arm is 20 + (80 - 20) * 0.5 = 50, and the hand, which the base leaves at
    /// 0, reaches 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(0.5f, 50f, 20f)]
    [InlineData(1f, 80f, 40f)]
    public void Layer_weight_blends_the_upper_layer_over_the_base(float weight, float arm, float hand)
    {
        var f = Fixture();
        f.Animator.SetLayerWeight(1, weight);
        f.Scene.Run(2, 1 / 60f);
        Assert.Equal(arm, f.ArmAngleZ, 1);
        Assert.Equal(hand, f.HandAngleX, 1);
    }

    [Fact]
    public void A_mask_keeps_the_layer_off_the_bones_it_leaves_out()
    {
        var f = Fixture(new AvatarMask("HandOnly", "Hand"));
        f.Animator.SetLayerWeight(1, 1);
        f.Scene.Run(2, 1 / 60f);
        Assert.Equal(20, f.ArmAngleZ, 1);
        Assert.Equal(40, f.HandAngleX, 1);
    }

    [Fact]
    public void Fading_in_from_an_empty_state_ramps_the_layer_in()
    {
        var f = Fixture(emptyDefault: true);
        f.Animator.SetLayerWeight(1, 1);
        f.Scene.Run(2, 1 / 60f);
        Assert.Equal(20, f.ArmAngleZ, 1); // the empty state lets the base through
        f.Animator.SetTrigger("attack");
        // This is half of the 0.5 s fade, and midway between 20 and 80 is 50.
        f.Scene.RunSeconds(0.25f, 1 / 60f);
        Assert.Equal(50, f.ArmAngleZ, 1);
        f.Scene.RunSeconds(0.5f, 1 / 60f);
        Assert.Equal(80, f.ArmAngleZ, 1);
    }

    [Fact]
    public void Layer_weight_changes_take_effect_in_the_same_frame()
    {
        var f = Fixture();
        var driver = f.Root.AddComponent<WeightDriver>();
        driver.Weight = 1;
        f.Scene.Frame(1 / 60f);
        Assert.Equal(80, f.ArmAngleZ, 1);
        driver.Weight = 0;
        f.Scene.Frame(1 / 60f);
        Assert.Equal(20, f.ArmAngleZ, 1);
    }

    public sealed class WeightDriver : Component
    {
        public float Weight;
        /// <summary>
        /// The same frame's pose can show this weight only if the animator evaluates after
        /// component updates.
        /// </summary>
        protected internal override void OnUpdate() => GetComponent<Animator>()!.SetLayerWeight(1, Weight);
    }
}
