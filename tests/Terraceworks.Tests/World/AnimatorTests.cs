/*
 * Tests the procedural motions an Animator can play: walking, lift, pop-in, rising text and the
 * window pop fade. Each test boots the engine in the constructor, sets a controller and its
 * parameters, calls Rebind to start it, and advances fixed frames of 1/60 s. Results are read back
 * from the transforms, the text or the canvas group.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Animation;
using Terraceworks.Platform.Effects;
using Terraceworks.Platform.UI;
using Xunit;

namespace Terraceworks.Tests.World;

public class AnimatorTests : GameTest
{
    private const float DT = 1f / 60f;

    public AnimatorTests() => BootEngine();

    /// <summary>
    /// Legs hang from the root and arms and head from the body, so the body's bob and sway carry
    /// the upper parts but not the legs. Returns the parts the tests measure.
    /// </summary>
    private static (Animator anim, Transform legL, Transform legR, Transform armL, Transform body) Figure()
    {
        var root = new GameObject("Man");
        Transform Part(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go.transform;
        }
        var body = Part("Body", root.transform);
        var legL = Part("LegL", root.transform);
        var legR = Part("LegR", root.transform);
        var armL = Part("ArmL", body);
        Part("ArmR", body);
        Part("Head", body);
        var anim = root.AddComponent<Animator>();
        anim.controller = ProceduralMotion.WALKER;
        anim.Rebind();
        return (anim, legL, legR, armL, body);
    }

    /// <summary>
    /// Turns the up axis by the local rotation and takes the angle from its Z: a pitch of 30
    /// degrees gives Z = 0.5, and asin returns 30. The clamp keeps a rounding error just past 1
    /// from making asin return NaN. Angles beyond 90 degrees cannot be told apart from smaller
    /// ones.
    /// </summary>
    private static float Pitch(Transform t) => MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitY, t.localRotation).Z, -1f, 1f)) * MathUtil.Rad2Deg;

    private static void Run(float seconds)
    {
        // Rounds instead of truncating, so 0.5 s gives 30 frames even if the division lands just
        // under 30.
        for (int i = 0; i < (int)MathF.Round(seconds / DT); i++) Engine.Frames.RunFrame(DT);
    }

    [Fact]
    public void Legs_and_arms_swing_while_isMove_is_set_and_settle_when_it_is_cleared()
    {
        var (anim, legL, legR, armL, body) = Figure();
        Run(0.5f);
        Assert.InRange(MathF.Abs(Pitch(legL)), 0f, 0.01f); // standing: legs still

        anim.SetBool(WalkCycleMotion.IS_MOVE, true);
        float maxL = 0f, minL = 0f, maxBob = 0f;
        for (int i = 0; i < 90; i++)
        {
            Engine.Frames.RunFrame(DT);
            float l = Pitch(legL), r = Pitch(legR), a = Pitch(armL);
            maxL = Math.Max(maxL, l);
            minL = Math.Min(minL, l);
            maxBob = Math.Max(maxBob, body.localPosition.Y);
            // Near the middle of the swing the angles are close to zero and their signs mean
            // little, so the legs and arm are compared beyond 5 degrees.
            if (MathF.Abs(l) > 5f)
            {
                Assert.Equal(-l, r, 2);               // legs opposite each other
                Assert.True(MathF.Sign(a) != MathF.Sign(l), "the arm swings against its leg");
            }
        }
        // The swing has to come within a tenth of legSwing on both sides, yet pass it by no more
        // than rounding.
        Assert.InRange(maxL, anim.legSwing * 0.9f, anim.legSwing + 0.01f);
        Assert.InRange(minL, -anim.legSwing - 0.01f, -anim.legSwing * 0.9f);
        Assert.True(maxBob > anim.bobHeight * 0.5f);

        anim.SetBool(WalkCycleMotion.IS_MOVE, false);
        Run(0.5f);
        Assert.InRange(MathF.Abs(Pitch(legL)), 0f, 0.01f);
        Assert.Equal(0f, body.localPosition.Y, 4);
    }

    [Fact]
    public void Standing_figures_sway_gently()
    {
        var (_, _, _, _, body) = Figure();
        float maxRoll = 0f;
        for (int i = 0; i < 150; i++)
        {
            Engine.Frames.RunFrame(DT);
            // A roll tips the up axis sideways, so its X is the sine of the roll angle.
            var side = Vector3.Transform(Vector3.UnitY, body.localRotation).X;
            maxRoll = Math.Max(maxRoll, MathF.Abs(MathF.Asin(side) * MathUtil.Rad2Deg));
        }
        // The lower bound proves that the body moves at all within the 150 frames, or 2.5 s.
        Assert.InRange(maxRoll, 1f, 3.01f);
    }

    [Fact]
    public void Playback_speed_scales_the_stride()
    {
        var slow = Figure();
        var fast = Figure();
        fast.anim.speed = 2f;
        slow.anim.SetBool(WalkCycleMotion.IS_MOVE, true);
        fast.anim.SetBool(WalkCycleMotion.IS_MOVE, true);
        // The stride reaches its first peak twice as soon at speed 2.
        int Peak(Transform leg)
        {
            float prev = -1f;
            for (int i = 1; i < 200; i++)
            {
                Engine.Frames.RunFrame(DT);
                float p = Pitch(leg);
                // The first drop marks the frame just after the peak. The 10 degree floor keeps a
                // small dip at the start from counting, and -1 is returned if no peak turns up in
                // 199 frames.
                if (p < prev && prev > 10f) return i;
                prev = p;
            }
            return -1;
        }
        int fastPeak = Peak(fast.legL);
        // Measuring the first figure ran frames for the whole scene, so the other walkers are
        // already in mid-stride. A new engine and a new figure start the slow count from rest.
        Engine.Shutdown();
        BootEngine();
        var again = Figure();
        again.anim.SetBool(WalkCycleMotion.IS_MOVE, true);
        int slowPeak = Peak(again.legL);
        // Three frames either way allow for whole-frame counting: a fast peak at 15 accepts 27 to
        // 33.
        Assert.InRange(slowPeak, fastPeak * 2 - 3, fastPeak * 2 + 3);
    }

    [Fact]
    public void Rebind_clears_parameters_and_triggers()
    {
        var (anim, _, _, _, _) = Figure();
        anim.SetBool("isMove", true);
        anim.SetTrigger("Close");
        Assert.True(anim.GetBool("isMove"));
        Assert.True(anim.IsTriggerSet("Close"));
        anim.ResetTrigger("Close");
        Assert.False(anim.IsTriggerSet("Close"));
        // Set again after the reset, so that Rebind has a trigger to clear.
        anim.SetTrigger("Close");
        anim.Rebind();
        Assert.False(anim.GetBool("isMove"));
        Assert.False(anim.IsTriggerSet("Close"));
        // A null name reads as false instead of throwing.
        Assert.False(anim.GetBool(null));
        Assert.Equal("Entry", anim.CurrentState);
    }

    [Fact]
    public void A_lift_platform_rides_up_and_back_once_a_period()
    {
        var lift = new GameObject("Lift");
        var platform = new GameObject("Platform");
        platform.transform.SetParent(lift.transform, false);
        platform.transform.localPosition = new Vector3(0, 0.5f, 0);
        var anim = lift.AddComponent<Animator>();
        anim.controller = ProceduralMotion.LIFT;
        anim.liftHeight = 3f;
        anim.liftPeriod = 2f;
        anim.Rebind();
        // Half of the 2 s period brings the platform to the top: its resting 0.5 plus a liftHeight
        // of 3 gives 3.5. The second half brings it back to 0.5.
        Run(1f);
        Assert.Equal(3.5f, platform.transform.localPosition.Y, 2);
        Run(1f);
        Assert.Equal(0.5f, platform.transform.localPosition.Y, 2);
    }

    [Fact]
    public void A_pop_in_grows_from_nothing_to_its_own_size_each_time_it_is_shown()
    {
        var go = new GameObject("Board");
        go.transform.localScale = new Vector3(2, 2, 2);
        var anim = go.AddComponent<Animator>();
        anim.controller = ProceduralMotion.POP_IN;
        anim.popTime = 0.2f;
        anim.Rebind();
        // Rebind hides the object at once, before a frame runs, so it is not seen at full size
        // first.
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Run(0.1f);
        // Halfway through the popTime of 0.2 s. The upper limit lies above the final 2, so an
        // overshoot is accepted.
        Assert.True(go.transform.localScale.X > 0.5f && go.transform.localScale.X < 2.4f);
        Run(0.2f);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        // Showing the object again restarts the motion without a Rebind, and its own size of 2
        // must not be lost to the zero scale.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }

    [Fact]
    public void An_earnings_pop_up_rises_and_fades_its_text_over_its_life_and_restarts_where_it_is_put()
    {
        var go = new GameObject("coinCount");
        var text = go.AddComponent<WorldText>();
        text.text = "+800";
        var anim = go.AddComponent<Animator>();
        anim.controller = ProceduralMotion.FLOAT_UP;
        anim.riseHeight = 1f;
        anim.lifeTime = 2f;
        // Placed before Rebind, since the rise starts from where the object is at that moment: Y
        // goes from 1 to 2 with a riseHeight of 1.
        go.transform.localPosition = new Vector3(3, 1, 0);
        anim.Rebind();
        Run(1f);
        // Halfway through its life the text is still opaque though it is past half its rise, so
        // the fade falls in the second half.
        Assert.Equal(1f, text.Alpha, 3);
        Assert.True(go.transform.localPosition.Y > 1.5f);
        Run(1f);
        Assert.Equal(2f, go.transform.localPosition.Y, 3);
        Assert.Equal(0f, text.Alpha, 3);

        go.transform.localPosition = new Vector3(-1, 0, 0);
        // The same object is used again after its life has ended, so Rebind has to take the new
        // spot as its start and not the old one: Y ends at 0 + 1.
        anim.Rebind();
        Run(2f);
        Assert.Equal(new Vector3(-1, 1, 0), go.transform.localPosition);
    }

    [Fact]
    public void The_window_pop_fade_keeps_working()
    {
        var go = new GameObject("imgBG");
        var anim = go.AddComponent<Animator>();
        anim.controller = Animator.POP_FADE;
        anim.Rebind();
        Assert.Null(anim.Motion);
        Run(0.5f);
        // The test adds no CanvasGroup itself, so it has to be there through the Animator.
        Assert.Equal(1f, go.GetComponent<CanvasGroup>().alpha, 3);
        anim.SetTrigger("Close");
        Run(0.5f);
        Assert.Equal("Close", anim.CurrentState);
        Assert.Equal(0f, go.GetComponent<CanvasGroup>().alpha, 3);
    }
}
