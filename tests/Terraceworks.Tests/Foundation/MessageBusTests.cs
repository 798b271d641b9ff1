/*
 * Pins down the rules of the message bus: registration order, duplicates, changes during a
 * dispatch, nested posts, failures and the numeric ids. Each test registers handlers through the
 * static Send methods, posts a message and compares the tags the handlers wrote to m_calls. The
 * central rule is that a post works on the listeners as they stood when it began, so a handler may
 * register, unregister or post again while being called. Dispatch is synchronous, which is why the
 * tests can check right after SendMsg.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;

namespace Terraceworks.Tests.Foundation;

public class MessageBusTests : GameTest
{
    private readonly List<string> m_calls = new();

    public MessageBusTests() => BootEngine();

    /// <summary>
    /// Gives handlers an identity: two instances share the methods but differ as targets, and the
    /// bus must tell them apart by that.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> m_calls;
        private readonly string m_tag;
        public Listener(List<string> calls, string tag) { m_calls = calls; m_tag = tag; }
        public void OnMsg(object[] objs) => m_calls.Add(m_tag);
        public void OnOther(object[] objs) => m_calls.Add(m_tag + "-other");
    }

    [Fact]
    public void Listeners_run_in_registration_order_with_the_same_payload()
    {
        object[] seen = null;
        var a = new Listener(m_calls, "a");
        var b = new Listener(m_calls, "b");
        // b goes first on purpose, so that the expected order cannot come from sorting or from the
        // order of creation.
        Send.RegisterMsg(SendType.GoldChange, b.OnMsg);
        Send.RegisterMsg(SendType.GoldChange, a.OnMsg);
        Send.RegisterMsg(SendType.GoldChange, objs => seen = objs);
        var payload = new object[] { 5.0, 10.0 };
        Send.SendMsg(SendType.GoldChange, payload);
        m_calls.ShouldBe(new[] { "b", "a" });
        // The handlers receive the very array that was posted, not a copy, so one that writes to
        // it changes what later ones see.
        seen.ShouldBeSameAs(payload);
    }

    [Fact]
    public void Duplicate_registration_is_ignored_and_a_fresh_delegate_unregisters()
    {
        var a = new Listener(m_calls, "a");
        Send.RegisterMsg(SendType.SaveGame, a.OnMsg);
        // Delegates are equal when target and method are equal, so this second object counts as a
        // duplicate. The same rule lets a fresh delegate unregister the handler further down.
        Send.RegisterMsg(SendType.SaveGame, new BroadcastCallBack(a.OnMsg));
        Send.Instance.ListenerCount(SendType.SaveGame).ShouldBe(1);
        // Same handler under another id is a separate entry.
        Send.RegisterMsg(SendType.GoldChange, a.OnMsg);
        Send.Instance.ListenerCount(SendType.GoldChange).ShouldBe(1);

        Send.UnregisterMsg(SendType.SaveGame, new BroadcastCallBack(a.OnMsg));
        Send.SendMsg(SendType.SaveGame, Send.EMPTY);
        m_calls.ShouldBeEmpty();
        // Another receiver with the same method is a different listener.
        var a2 = new Listener(m_calls, "a2");
        // The method matches but the target is a2, so nothing is removed and a still hears the
        // message.
        Send.UnregisterMsg(SendType.GoldChange, a2.OnMsg);
        Send.SendMsg(SendType.GoldChange, Send.EMPTY);
        m_calls.ShouldBe(new[] { "a" });
    }

    [Fact]
    public void Dispatch_walks_a_snapshot()
    {
        BroadcastCallBack late = _ => m_calls.Add("late");
        // Declared before it is assigned because the lambda refers to itself to unregister.
        BroadcastCallBack self = null;
        self = _ =>
        {
            m_calls.Add("self");
            Send.UnregisterMsg(SendType.FactoryChange, self);
            Send.RegisterMsg(SendType.FactoryChange, late);
        };
        BroadcastCallBack removedMidway = _ => m_calls.Add("removed");
        Send.RegisterMsg(SendType.FactoryChange, self);
        // Stands between self and removedMidway, so the removal happens just before the removed
        // handler's turn. It writes no tag of its own.
        Send.RegisterMsg(SendType.FactoryChange, _ => Send.UnregisterMsg(SendType.FactoryChange, removedMidway));
        Send.RegisterMsg(SendType.FactoryChange, removedMidway);

        Send.SendMsg(SendType.FactoryChange, Send.EMPTY);
        // Removed during the dispatch: still called by it. Added during it: not called.
        m_calls.ShouldBe(new[] { "self", "removed" });

        m_calls.Clear();
        // By now self and removedMidway are gone and late has been added, so late is the one that
        // leaves a tag.
        Send.SendMsg(SendType.FactoryChange, Send.EMPTY);
        m_calls.ShouldBe(new[] { "late" });
    }

    [Fact]
    public void Nested_posts_finish_before_the_outer_dispatch_goes_on()
    {
        // The inner post runs to its end inside this handler, so its tag lands between the two
        // outer ones.
        Send.RegisterMsg(SendType.FloorUpgrade, _ => { m_calls.Add("outer1"); Send.SendMsg(SendType.GoldChange, Send.EMPTY); });
        Send.RegisterMsg(SendType.FloorUpgrade, _ => m_calls.Add("outer2"));
        Send.RegisterMsg(SendType.GoldChange, _ => m_calls.Add("inner"));
        Send.SendMsg(SendType.FloorUpgrade, Send.EMPTY);
        m_calls.ShouldBe(new[] { "outer1", "inner", "outer2" });
    }

    [Fact]
    public void A_failing_listener_ends_the_dispatch_and_reaches_the_poster()
    {
        Send.RegisterMsg(SendType.ShowRate, _ => m_calls.Add("first"));
        Send.RegisterMsg(SendType.ShowRate, _ => throw new InvalidOperationException("boom"));
        Send.RegisterMsg(SendType.ShowRate, _ => m_calls.Add("never"));
        // The exception comes out of SendMsg unchanged. Handlers before the failing one have done
        // their work, and those after it are not called for this post.
        Should.Throw<InvalidOperationException>(() => Send.SendMsg(SendType.ShowRate, Send.EMPTY));
        m_calls.ShouldBe(new[] { "first" });
    }

    [Fact]
    public void Silent_no_ops_for_unknown_ids_and_unregistered_listeners()
    {
        // Nobody has registered for this id, and posting to it must not throw.
        Send.SendMsg(SendType.TimeUpdate, Send.EMPTY);
        Send.UnregisterMsg(SendType.RoleChange, _ => { });
        Send.SendMsg(SendType.RoleChange, null); // null becomes the shared empty payload
        Send.Instance.ListenerCount(SendType.RoleChange).ShouldBe(0);
    }

    [Fact]
    public void Each_post_sees_the_listeners_as_they_stand_when_it_starts()
    {
        var a = new Listener(m_calls, "a");
        var b = new Listener(m_calls, "b");
        Send.RegisterMsg(SendType.FactoryChange, a.OnMsg);
        Send.SendMsg(SendType.FactoryChange);
        Send.RegisterMsg(SendType.FactoryChange, b.OnMsg);
        Send.SendMsg(SendType.FactoryChange);
        Send.UnregisterMsg(SendType.FactoryChange, a.OnMsg);
        Send.SendMsg(SendType.FactoryChange);
        // The first post reaches a, the second a and b, and the third b alone, which gives the
        // four tags.
        m_calls.ShouldBe(new[] { "a", "a", "b", "b" });
    }

    [Fact]
    public void A_nested_post_of_the_same_id_sees_a_change_made_during_the_outer_one_and_the_outer_one_does_not()
    {
        var late = new Listener(m_calls, "late");
        int depth = 0;
        Send.RegisterMsg(SendType.FactoryChange, _ =>
        {
            // The outer call writes first@0, raises depth to 1, adds late and posts again. The
            // nested post writes first@1, second and late. The outer one then goes on with its own
            // older list and writes the last second, without late.
            m_calls.Add("first@" + depth);
            // Stops the recursion: from the second call on, the handler neither registers nor
            // posts.
            if (depth++ > 0) return;
            Send.RegisterMsg(SendType.FactoryChange, late.OnMsg);
            Send.SendMsg(SendType.FactoryChange);
        });
        Send.RegisterMsg(SendType.FactoryChange, _ => m_calls.Add("second"));
        Send.SendMsg(SendType.FactoryChange);
        m_calls.ShouldBe(new[] { "first@0", "first@1", "second", "late", "second" });
    }

    [Fact]
    public void SendType_holds_ids_1_to_75_with_their_values()
    {
        // Sorting the numbers and comparing them with an unbroken run catches a gap, a value used
        // twice or a new id outside the run. Adding an id therefore means changing the expected
        // count as well.
        var values = Enum.GetValues<SendType>().Select(v => (int)v).OrderBy(v => v).ToList();
        // The notation and the backups' messages come after the game's own ids and change none of them.
        values.ShouldBe(Enumerable.Range(1, 77).ToList());
        ((int)SendType.NotationChange, (int)SendType.WorldChanging).ShouldBe((76, 77));
        ((int)SendType.SaveGame).ShouldBe(41);
        ((int)SendType.WorldChange).ShouldBe(46);
        ((int)SendType.HouseUpgrade).ShouldBe(75);
        ((int)SendType.SignChane).ShouldBe(3);
    }
}
