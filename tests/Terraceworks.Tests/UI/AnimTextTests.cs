/*
 * AnimText gets its targets through SetTarget, and engine frames of 0.1 s are stepped by hand, so
 * the text can be checked at known moments of a count. A first value, or the first after
 * re-enabling, is shown at once; later large changes count over 0.5 s.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class AnimTextTests : GameTest
{
    private static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Frames.RunFrame(0.1f); }

    [Fact]
    public void The_first_value_jumps_later_big_changes_count_and_small_ones_jump()
    {
        BootEngine();
        var t = new GameObject("Lv").AddComponent<AnimText>();
        t.SetHeadStr("Lv.");
        t.SetTarget(10);
        t.text.ShouldBe("Lv.10");

        t.SetTarget(20);
        t.text.ShouldBe("Lv.10");
        Frames(1);
        t.text.ShouldBe("Lv.12"); // 0.1 of 0.5 s: 10 + 10 * 0.2
        Frames(4);
        t.text.ShouldBe("Lv.20");

        t.SetTarget(22); // within the skip limit of 3
        t.text.ShouldBe("Lv.22");
    }

    [Fact]
    public void After_being_disabled_the_next_change_jumps()
    {
        BootEngine();
        var t = new GameObject("Coins").AddComponent<AnimText>();
        t.SetTarget(1);
        t.gameObject.SetActive(false);
        t.gameObject.SetActive(true);
        t.SetTarget(500);
        t.text.ShouldBe("500");
        t.SetTarget(1000);
        t.text.ShouldBe("500");
        // Six frames make 0.6 s, one frame more than the count needs.
        Frames(6);
        t.text.ShouldBe("1000");
    }

    [Fact]
    public void Counting_across_more_than_the_int_range_does_not_wrap()
    {
        BootEngine();
        var t = new GameObject("Delta").AddComponent<AnimText>();
        // The first target jumps, so the count starts at -2e9. The span of 4e9 exceeds
        // int.MaxValue; in 32 bits it would wrap to -294,967,296 and count downwards.
        t.SetTarget(-2_000_000_000);
        t.SetTarget(2_000_000_000);
        Frames(1);
        t.curValue.ShouldBeInRange(-1_200_001_000, -1_199_999_000); // a fifth of the 4e9 span, give or take float steps
        t.text.ShouldBe(t.curValue.ToString());
    }

    [Fact]
    public void A_zero_count_time_shows_the_new_value_at_once()
    {
        BootEngine();
        var t = new GameObject("Instant").AddComponent<AnimText>();
        t.SetAnimTime(0f);
        t.SetTarget(10);
        t.SetTarget(500);
        // With the usual 0.5 s, one frame would show 108 (10 + 490 * 0.2).
        Frames(1);
        t.text.ShouldBe("500");
    }
}
