/*
 * Checks ToolMgr's helpers for colours, random ranges, interpolation, rotation, screen
 * coordinates, delays and scale animations. The colour and arithmetic tests compare a direct
 * result. The delay and animation tests start the effect and then run frames of 1/60 second by
 * hand, because nothing moves on until a frame runs. Time is therefore counted in frames: 12
 * frames are 0.2 seconds.
 */
using System.Numerics;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;

namespace Terraceworks.Tests.Formatting;

public class ToolMgrTests : GameTest
{
    public ToolMgrTests() => BootEngine();

    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    public void HexToColor_reads_html_colours(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), ToolMgr.Instance.HexToColor(hex));
        Assert.Empty(Engine.Logger.Errors);
    }

    [Theory]
    [InlineData("FF8000")] // the hash is part of an html colour
    [InlineData("#12345")]
    [InlineData("#F80")] // only six or eight digits make a colour
    [InlineData("#F80A")]
    [InlineData("#GGGGGG")]
    [InlineData("")]
    [InlineData(null)]
    public void HexToColor_logs_and_gives_transparent_black_for_bad_text(string hex)
    {
        Assert.Equal(new Color(0, 0, 0, 0), ToolMgr.Instance.HexToColor(hex));
        // Joining a null string adds nothing, so the null row expects two spaces in a row after
        // "Hex".
        Assert.Contains(Engine.Logger.Errors, l => l.Text == "Hex " + hex + " To Color Failed!");
    }

    [Fact]
    public void ColorToHex_drops_alpha_and_the_hash()
    {
        // The alpha of 0.2 leaves no trace in the result, and 128 / 255 returns to exactly 80 in
        // hex.
        Assert.Equal("FF8000", ToolMgr.Instance.ColorToHex(new Color(1f, 128 / 255f, 0f, 0.2f)));
    }

    [Fact]
    public void RangeWithMax_includes_both_ends()
    {
        var seen = new HashSet<int>();
        // With 400 draws from four values, missing one of them by chance is practically
        // impossible.
        for (int i = 0; i < 400; i++) seen.Add(ToolMgr.Instance.RangeWithMax(1, 4));
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.OrderBy(x => x));
        Assert.Equal(7, ToolMgr.Instance.RangeWithMax(7, 7));
        // Adding one to the upper bound to make it inclusive would overflow an int here, so the
        // top of the range has its own check.
        int big = ToolMgr.Instance.RangeWithMax(int.MaxValue - 1, int.MaxValue);
        Assert.InRange(big, int.MaxValue - 1, int.MaxValue);
    }

    /// <summary>
    /// The finished sum is truncated, not the step: from 20 to 10 at 0.55 the value is 14.5, giving
    /// 14, where truncating the step of -5.5 first would give 15. A t outside 0 to 1 yields the
    /// nearer end.
    /// </summary>
    [Theory]
    [InlineData(10, 20, -1f, 10)]
    [InlineData(10, 20, 0.55f, 15)]
    [InlineData(10, 20, 2f, 20)]
    [InlineData(20, 10, 0.55f, 14)]
    public void Lerp_clamps_and_truncates(int a, int b, float t, int expected)
    {
        Assert.Equal(expected, ToolMgr.Lerp(a, b, t));
        Assert.Equal((long)expected, ToolMgr.Instance.Lerp((long)a, (long)b, t));
    }

    [Fact]
    public void GetRotPos_turns_about_the_vertical_axis_or_in_the_plane()
    {
        // The offset from the centre is (1, 0) in X and Z. A turn of 90 degrees makes it (0, 1),
        // so X and Z both become 1, while the height of 5 is kept.
        var up = ToolMgr.GetRotPos(new Vector3(2, 5, 0), new Vector3(1, 0, 0), 90, true);
        Assert.Equal(1f, up.X, 4); Assert.Equal(5f, up.Y, 4); Assert.Equal(1f, up.Z, 4);
        // With false the turn is in X and Y, so (2, 0) becomes (0, 2) and Z is left alone.
        var flat = ToolMgr.GetRotPos(new Vector3(2, 0, 7), Vector3.Zero, 90, false);
        Assert.Equal(0f, flat.X, 4); Assert.Equal(2f, flat.Y, 4); Assert.Equal(7f, flat.Z, 4);
    }

    [Fact]
    public void ScreenToUI_puts_the_origin_at_the_screen_centre_with_y_up()
    {
        // 450 x 800 screen: the canvas is 750 wide and 750 / 450 * 800 tall.
        float h = 750f / 450f * 800f;
        Assert.Equal(h, ToolMgr.curWindowScaleY, 3);
        Assert.Equal(Vector2.Zero, ToolMgr.ScreenToUI(new Vector2(225, 400)));
        // Screen pixels count downwards from the top left corner, so pixel (0, 0) lands at
        // negative X and positive Y.
        var topLeft = ToolMgr.ScreenToUI(new Vector2(0, 0));
        Assert.Equal(-375f, topLeft.X, 3);
        Assert.Equal(h / 2, topLeft.Y, 3);
    }

    [Fact]
    public void DelayCallBack_waits_game_seconds()
    {
        int called = 0;
        ToolMgr.Instance.DelayCallBack(() => called++, 0.5f);
        // The delay of 0.5 s is 30 frames: the first 20 fall short of it and the next 20 pass it.
        for (int i = 0; i < 20; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(0, called);
        for (int i = 0; i < 20; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void ActiveAnim_pops_past_the_size_back_under_and_settles_faster_under_a_speed_boost()
    {
        var go = new GameObject("floor");
        go.transform.localScale = new Vector3(2);
        // A factor of 2 halves each step from the 0.2 s passed in to 0.1 s.
        ToolMgr.BoostSpeedMul = () => 2f;
        bool done = false;
        float peak = 0, low = float.MaxValue;
        ToolMgr.Instance.ActiveAnim(go.transform, 0.2f, () => done = true);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        int frames = 0;
        // The frame limit ends the loop if the callback never comes, so the test fails instead of
        // hanging.
        while (!done && frames < 200)
        {
            Engine.Frames.RunFrame(1f / 60f);
            frames++;
            float x = go.transform.localScale.X;
            peak = Math.Max(peak, x);
            // The scale starts at zero, so the low point is tracked only once the peak is reached;
            // otherwise it would record the start. Peak and low are 1.2 and 0.8 times the original
            // scale of 2.
            if (peak >= 2.39f) low = Math.Min(low, x);
        }
        // The hook is static and would otherwise stay set for tests that run later.
        ToolMgr.BoostSpeedMul = null;
        Assert.True(done);
        Assert.InRange(frames, 17, 22); // three steps of 0.1 s at 60 frames a second
        Assert.Equal(2.4f, peak, 2);
        Assert.Equal(1.6f, low, 2);
        Assert.Equal(new Vector3(2), go.transform.localScale);
    }

    [Fact]
    public void ShowTree_grows_up_then_out_then_settles()
    {
        var go = new GameObject("tree");
        ToolMgr.Instance.ShowTree(go.transform);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        // After 0.2 s the height has overshot to 1.5 while the width is still zero.
        for (int i = 0; i < 12; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(0f, go.transform.localScale.X, 3);
        Assert.Equal(1.5f, go.transform.localScale.Y, 2);
        for (int i = 0; i < 40; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }
}
