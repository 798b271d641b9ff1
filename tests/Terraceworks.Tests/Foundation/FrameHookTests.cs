/*
 * Runs single frames by hand to check which hooks of a Behaviour are called and in what order.
 * Small components override one hook each, or inherit it, and write a tag to a static list that
 * the constructor clears for each test.
 */
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class FrameHookTests : GameTest
{
    private static readonly List<string> s_calls = new();

    public FrameHookTests()
    {
        BootEngine();
        s_calls.Clear();
    }

    private sealed class StartOnly : Behaviour
    {
        protected override void Start() => s_calls.Add("start");
    }

    private sealed class LateOnly : Behaviour
    {
        protected override void LateUpdate() => s_calls.Add("late");
    }

    private class UpdatingBase : Behaviour
    {
        protected override void Update() => s_calls.Add("update");
    }

    // Overrides nothing itself: its base's Update still runs.
    private sealed class Inherits : UpdatingBase { }

    [Fact]
    public void Each_hook_a_type_or_its_base_overrides_runs_on_its_own()
    {
        var go = new GameObject("a");
        go.AddComponent<StartOnly>();
        go.AddComponent<LateOnly>();
        go.AddComponent<Inherits>();
        Engine.Frames.RunFrame(1f / 60f);
        Engine.Frames.RunFrame(1f / 60f);
        // Start runs in the first frame alone. Update comes before LateUpdate in each frame,
        // although the component with LateUpdate was added before the one that updates.
        Assert.Equal(new[] { "start", "update", "late", "update", "late" }, s_calls);
    }
}
