/*
 * Checks coroutines, tweens, tween sequences and the order of phases in a frame, by stepping a
 * booted engine by hand. The constructor makes one owner object; tests start work on it or its
 * transform, advance time with Frames and then compare m_log or the transform's values. No time
 * passes unless a test runs a frame, so the results follow from the frame count and step length.
 * Frame counts are mostly chosen to land clearly before or after a deadline, away from rounding at
 * the exact moment.
 */
using System.Collections;
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class RoutineAndTweenTests : GameTest
{
    /// <summary>
    /// Routine bodies append here as they pass each step, so its content shows both how far they
    /// got and in what order.
    /// </summary>
    private readonly List<string> m_log = new();
    private readonly Behaviour m_owner;

    private sealed class Owner : Behaviour { }

    public RoutineAndTweenTests()
    {
        BootEngine();
        m_owner = new GameObject("Owner").AddComponent<Owner>();
    }

    /// <summary>
    /// Ten default frames make one second of real time; the game time that passes also depends on
    /// Engine.Clock.TimeScale.
    /// </summary>
    private void Frames(int n, float dt = 0.1f) { for (int i = 0; i < n; i++) Engine.Frames.RunFrame(dt); }

    /// <summary>
    /// Logs 0 at once, 1 on the next frame and 2 after a further 0.25 s of game time, so the last
    /// entry tells where a routine stopped.
    /// </summary>
    private IEnumerator Counting(string tag)
    {
        m_log.Add(tag + "0");
        yield return null;
        m_log.Add(tag + "1");
        yield return new WaitSeconds(0.25f);
        m_log.Add(tag + "2");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_then_once_a_frame_and_waits_game_seconds()
    {
        var r = m_owner.StartCoroutine(Counting("c"));
        m_log.ShouldBe(new[] { "c0" });
        Frames(1);
        m_log.ShouldBe(new[] { "c0", "c1" });
        Frames(2); // 0.2 s of the 0.25 s wait
        m_log.Count.ShouldBe(2);
        // The third waiting frame brings the total to 0.3 s, past the 0.25 s wait.
        Frames(1);
        m_log.ShouldBe(new[] { "c0", "c1", "c2" });
        r.IsDone.ShouldBeTrue();
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        IEnumerator Wait(bool real) { yield return new WaitSeconds(1f, real); m_log.Add(real ? "real" : "game"); }
        // At half speed, 11 frames give 1.1 s of real time but 0.55 s of game time, so just the
        // real wait has ended. Ten more bring game time to 1.05 s and end the other.
        Engine.Clock.TimeScale = 0.5f;
        m_owner.StartCoroutine(Wait(false));
        m_owner.StartCoroutine(Wait(true));
        Frames(11);
        m_log.ShouldBe(new[] { "real" });
        Frames(10);
        m_log.ShouldBe(new[] { "real", "game" });
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_nested_ones()
    {
        IEnumerator Inner() { yield return null; yield return null; m_log.Add("inner"); }
        IEnumerator Outer()
        {
            // Waiting on a started routine's handle and yielding a bare enumerator must both hold
            // Outer until Inner has finished.
            yield return m_owner.StartCoroutine(Inner());
            m_log.Add("after-handle");
            yield return Inner();
            m_log.Add("after-nested");
        }
        m_owner.StartCoroutine(Outer());
        Frames(10);
        m_log.ShouldBe(new[] { "inner", "after-handle", "inner", "after-nested" });
    }

    [Fact]
    public void A_restarted_routine_keeps_its_handle_and_runs_its_new_body_as_a_fresh_start()
    {
        var r = m_owner.StartCoroutine(Counting("a"));
        Frames(1);
        m_owner.StopCoroutine(r);
        Assert.True(r.IsDone && r.WasStopped);
        // Restart runs the new body up to its first yield before it returns, just as
        // StartCoroutine does, so b0 is logged without a frame. The same handle then reports the
        // new run, with its done and stopped flags cleared.
        Engine.Routines.Restart(r, Counting("b"));
        Assert.Equal(new[] { "a0", "a1", "b0" }, m_log);
        Assert.False(r.IsDone || r.WasStopped);
        // The name is that of the iterator method, without its arguments; stopping by name relies
        // on it.
        Assert.Equal("Counting", r.Name);
        Frames(1);
        Frames(2); // 0.2 s of the new body's 0.25 s wait: the old wait is not carried over
        Assert.Equal(new[] { "a0", "a1", "b0", "b1" }, m_log);
        Frames(1);
        Assert.Equal(new[] { "a0", "a1", "b0", "b1", "b2" }, m_log);
        Assert.True(r.IsDone);
        Assert.False(r.WasStopped);
        // One still running is stopped first: its body goes no further.
        Engine.Routines.Restart(r, Counting("c"));
        Engine.Routines.Restart(r, Counting("d"));
        Frames(1);
        // The first five entries belong to the runs above. The missing c1 proves that the replaced
        // body was not resumed.
        Assert.Equal(new[] { "c0", "d0", "d1" }, m_log.Skip(5));
    }

    [Fact]
    public void Routines_stop_by_handle_by_routine_and_by_name()
    {
        var byHandle = m_owner.StartCoroutine(Counting("h"));
        var body = Counting("b");
        m_owner.StartCoroutine(body);
        m_owner.StartCoroutine(Counting("n"));
        // The three bodies come from the same method and share its name, so the stop by name goes
        // last, when the third is the one still running.
        m_owner.StopCoroutine(byHandle);
        m_owner.StopCoroutine(body);
        m_owner.StopCoroutine("Counting");
        Frames(5);
        m_log.ShouldBe(new[] { "h0", "b0", "n0" });
        Should.Throw<ArgumentNullException>(() => m_owner.StartCoroutine(null));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_its_waiters()
    {
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad table"); }
        // The waiter must end along with the routine it waits for, so "went on" may not appear and
        // the fault shows on the waiter's own handle.
        IEnumerator Waiter() { yield return m_owner.StartCoroutine(Bad()); m_log.Add("went on"); }
        var w = m_owner.StartCoroutine(Waiter());
        Frames(3);
        m_log.ShouldBeEmpty();
        w.Faulted.ShouldBeTrue();
        Engine.Logger.Contains("bad table", LogLevel.Error).ShouldBeTrue();
    }

    [Fact]
    public void Disabling_the_owner_stops_its_routines()
    {
        m_owner.StartCoroutine(Counting("d"));
        // No frame runs between switching off and on, so the routine has to be stopped by the
        // disabling itself, and enabling again does not resume it.
        m_owner.gameObject.SetActive(false);
        m_owner.gameObject.SetActive(true);
        Frames(5);
        m_log.ShouldBe(new[] { "d0" });
    }

    [Fact]
    public void Move_tween_eases_to_its_end_and_calls_back_once()
    {
        var t = m_owner.transform;
        int done = 0;
        t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Five frames are half of the one second, and linear easing makes that half the distance:
        // 5 of 10.
        Frames(5);
        t.position.X.ShouldBe(5f, 0.01f);
        // Six more frames overshoot the end at 1.1 s; the position must still be exactly 10 and
        // the callback must have run once.
        Frames(6);
        t.position.X.ShouldBe(10f);
        done.ShouldBe(1);
        Engine.Tweens.Count.ShouldBe(0);
    }

    [Fact]
    public void Killing_stops_where_it_is_and_complete_jumps_to_the_end()
    {
        var t = m_owner.transform;
        int done = 0;
        var tw = t.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Halfway from scale 1 to 3 is 2. The ten frames after the kill would carry a live tween
        // on to 3.
        Frames(5);
        tw.Kill();
        Frames(10);
        t.localScale.X.ShouldBe(2f, 0.01f);
        done.ShouldBe(0);

        t.TweenLocalMove(new Vector3(0, 4, 0), 1f).OnComplete(() => done++);
        // Completing needs no frame: it sets the end value and runs the callback at once. The
        // count is 1 because the scale tween killed earlier is no longer included.
        m_owner.transform.KillTweens(complete: true).ShouldBe(1);
        t.localPosition.Y.ShouldBe(4f);
        done.ShouldBe(1);
    }

    [Fact]
    public void A_handle_kept_past_its_tween_cannot_touch_the_tween_that_reuses_its_body()
    {
        var t = m_owner.transform;
        var old = t.TweenLocalMove(new Vector3(1, 0, 0), 0.1f);
        Frames(3); // done: its body goes back to the pool
        old.IsActive.ShouldBeFalse();

        int done = 0;
        var next = t.TweenScale(4f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        old.Kill();                       // a stale kill
        // If the stale handle reached the new tween, the delay would hold the scale at 1 and the
        // callback would add 100. Instead the scale is 2.5, halfway from 1 to 4, and done ends at
        // 1.
        old.SetDelay(5f).OnComplete(() => done += 100);
        Frames(5);
        t.localScale.X.ShouldBe(2.5f, 0.01f);
        next.IsActive.ShouldBeTrue();
        Frames(6);
        done.ShouldBe(1);
        (old == next).ShouldBeFalse();
    }

    [Fact]
    public void Callbacks_with_state_run_in_the_order_added_and_a_kill_inside_a_callback_spares_the_rest()
    {
        var t = m_owner.transform;
        var order = new List<string>();
        t.TweenLocalMove(Vector3.One, 0.1f)
            .OnComplete(() => order.Add("plain"))
            .OnComplete(o => order.Add((string)o), "state")
            .OnComplete(() => order.Add("last"));
        var other = new GameObject("Other").transform;
        var survivor = other.TweenScale(2f, 0.5f);
        // The state object reaches the callback as its argument. The kill runs while tweens are
        // being advanced and must affect this transform alone, leaving the tween on the other
        // object to finish.
        t.TweenScale(3f, 0.1f).OnComplete(o => ((Transform)o).KillTweens(), m_owner.transform);
        Frames(2);
        order.ShouldBe(new[] { "plain", "state", "last" });
        survivor.IsActive.ShouldBeTrue();
        Frames(5);
        other.localScale.X.ShouldBe(2f);
    }

    [Fact]
    public void Real_time_tweens_ignore_a_stopped_game_clock()
    {
        var fill = new Fill();
        // With the scale at zero, game time stands still, so the tween without SetRealTime must
        // not leave 0 even after 0.6 s of frames.
        Engine.Clock.TimeScale = 0f;
        fill.TweenFill(1f, 0.5f).SetEase(Ease.Linear).SetRealTime();
        var scaled = new Fill();
        scaled.TweenFill(1f, 0.5f);
        Frames(6);
        fill.FillAmount.ShouldBe(1f);
        scaled.FillAmount.ShouldBe(0f);
    }

    /// <summary>
    /// A target with no scene object behind it, which shows that a fill tween needs just the
    /// interface.
    /// </summary>
    private sealed class Fill : IHasFill { public float FillAmount { get; set; } }

    [Fact]
    public void Sequences_run_steps_in_order_with_joins_and_callbacks()
    {
        var t = m_owner.transform;
        // The joined scale shares the first 0.2 s with the move, then come the callback, a 0.2 s
        // gap and a last 0.2 s move: about 0.6 s in all.
        new TweenSequence()
            .Append(() => t.TweenLocalMove(new Vector3(1, 0, 0), 0.2f))
            .Join(() => t.TweenScale(2f, 0.2f))
            .AppendCallback(() => m_log.Add("mid"))
            .AppendInterval(0.2f)
            .Append(() => t.TweenLocalMove(new Vector3(1, 1, 0), 0.2f))
            .OnComplete(() => m_log.Add("end"))
            .Play();
        // At 0.3 s the first step and its callback are over and the interval is still running; six
        // more frames reach 0.9 s, well past the end.
        Frames(3);
        m_log.ShouldBe(new[] { "mid" });
        t.localScale.X.ShouldBe(2f);
        Frames(6);
        m_log.ShouldBe(new[] { "mid", "end" });
        t.localPosition.Y.ShouldBe(1f);
    }

    [Fact]
    public void The_frame_runs_input_update_routines_tweens_then_late_update()
    {
        var order = new List<string>();
        var probe = new GameObject("Order").AddComponent<OrderProbe>();
        probe.Order = order;
        Engine.Frames.AddInputProcessor(new InputProbe(order));
        IEnumerator R() { while (true) { order.Add("routine"); yield return null; } }
        Engine.Frames.RunFrame(0.1f); // Start + first frame
        m_owner.StartCoroutine(R());
        Engine.Tweens.Progress(_ => order.Add("tween"), 10f);
        // Clearing comes after the set-up because the first frame and StartCoroutine, which runs R
        // to its first yield, have already added entries.
        order.Clear();
        Engine.Frames.RunFrame(0.1f);
        order.ShouldBe(new[] { "input", "update", "routine", "tween", "late" });
    }

    private sealed class InputProbe : IInputProcessor
    {
        private readonly List<string> m_order;
        public InputProbe(List<string> order) { m_order = order; }
        public void ProcessInput(InputState input) => m_order.Add("input");
    }

    public sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// Set after AddComponent returns, so the hooks allow for null until then.
        /// </summary>
        public List<string> Order;
        protected override void Update() => Order?.Add("update");
        protected override void LateUpdate() => Order?.Add("late");
    }
}
