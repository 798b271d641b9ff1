/*
 * Checks that message listeners do not outlive whoever registered them. Three kinds of ownership
 * are covered: a scene component passed as owner, whose listeners go when it is destroyed; a
 * MsgSubscriptions set, which clears its own entries; and classes with an InitMsg and ClearMsg
 * pair, found by reflection. Handlers write a tag to a shared static list, which shows who was
 * called and in what order, while ListenerCount shows what is still on the bus. The last test
 * closes the windows of a full game, clears its managers and destroys its scene, and expects an
 * empty bus.
 */
using System.Reflection;
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class BusOwnershipTests : GameTest
{
    /// <summary>
    /// Static because the engine creates OwnedListener through AddComponent, which leaves no way to
    /// hand it a list. The test constructor empties it before each case.
    /// </summary>
    private static readonly List<string> s_heard = new();

    /// <summary>A scene component that listens to two ids as their owner from its creation.</summary>
    public sealed class OwnedListener : Behaviour
    {
        /// <summary>
        /// Set after AddComponent has returned, which is early enough because it is read in
        /// OnDestroy.
        /// </summary>
        public bool failOnDestroy;
        protected override void Awake()
        {
            // Passing this as the first argument ties the registration to the component's life, so
            // the class has no unregister code of its own.
            Send.RegisterMsg(this, SendType.GoldChange, OnGoldChange);
            Send.RegisterMsg(this, SendType.SaveGame, OnSaveGame);
        }
        private void OnGoldChange(object[] objs) => s_heard.Add("gold");
        private void OnSaveGame(object[] objs) => s_heard.Add("save");
        protected override void OnDestroy()
        {
            if (failOnDestroy) throw new InvalidOperationException("clean-up failed");
        }
    }

    private sealed class Plain
    {
        private readonly string m_tag;
        public Plain(string tag) => m_tag = tag;
        public void OnMsg(object[] objs) => s_heard.Add(m_tag);
    }

    public BusOwnershipTests() => s_heard.Clear();

    private static int Listeners(SendType type) => Send.Instance.ListenerCount(type);

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("parent")]
    public void A_destroyed_owner_is_no_longer_heard_and_its_listeners_are_gone(string destroyed)
    {
        BootEngine();
        var other = new Plain("other");
        Send.RegisterMsg(SendType.GoldChange, other.OnMsg);
        var parent = new GameObject("Parent");
        var go = new GameObject("Listener");
        go.transform.SetParent(parent.transform);
        var listener = go.AddComponent<OwnedListener>();
        // Awake has already run inside AddComponent, so the component's listener counts at once
        // beside the plain one. No frame is needed.
        Listeners(SendType.GoldChange).ShouldBe(2);
        Send.SendMsg(SendType.GoldChange);
        s_heard.ShouldBe(new[] { "other", "gold" });

        // The component can go in three ways: with its object, by itself, or with the parent of
        // its object. Each must end in the same clean-up.
        switch (destroyed)
        {
            case "object": GameObject.Destroy(go); break;
            case "component": GameObject.Destroy(listener); break;
            default: GameObject.Destroy(parent); break;
        }
        s_heard.Clear();
        Send.SendMsg(SendType.GoldChange);
        Send.SendMsg(SendType.SaveGame);
        s_heard.ShouldBe(new[] { "other" });
        Listeners(SendType.GoldChange).ShouldBe(1);
        // The plain listener was registered for GoldChange alone, so one listener remains there
        // and none here.
        Listeners(SendType.SaveGame).ShouldBe(0);

        // Nothing new can be tied to a dead owner.
        Send.RegisterMsg(listener, SendType.SaveGame, other.OnMsg);
        Listeners(SendType.SaveGame).ShouldBe(0);
    }

    [Fact]
    public void An_owner_whose_OnDestroy_fails_still_drops_its_listeners()
    {
        BootEngine();
        var go = new GameObject("Listener");
        go.AddComponent<OwnedListener>().failOnDestroy = true;
        // The exception still reaches the caller of Destroy; the counts below show that listeners
        // are dropped all the same.
        Should.Throw<InvalidOperationException>(() => GameObject.Destroy(go));
        Listeners(SendType.GoldChange).ShouldBe(0);
        Listeners(SendType.SaveGame).ShouldBe(0);
    }

    [Fact]
    public void A_set_keeps_one_listener_per_handler_and_its_Clear_removes_only_its_own()
    {
        BootEngine();
        var a = new Plain("a");
        var b = new Plain("b");
        var set = new MsgSubscriptions();
        set.Register(SendType.GoldChange, a.OnMsg);
        Send.RegisterMsg(SendType.GoldChange, b.OnMsg);
        // A new delegate over the same object and method equals the first one, so this adds
        // nothing. The set then holds two entries: a under GoldChange and a under SaveGame.
        set.Register(SendType.GoldChange, new BroadcastCallBack(a.OnMsg));
        set.Register(SendType.SaveGame, a.OnMsg);
        set.Count.ShouldBe(2);
        Send.SendMsg(SendType.GoldChange);
        s_heard.ShouldBe(new[] { "a", "b" });

        // The listener b was put on the bus directly and not through the set, so it must survive
        // this call.
        set.Clear();
        set.Count.ShouldBe(0);
        Listeners(SendType.SaveGame).ShouldBe(0);
        s_heard.Clear();
        Send.SendMsg(SendType.GoldChange);
        s_heard.ShouldBe(new[] { "b" });

        // Registered again (a window opened again): back on the bus, after the ones already there.
        set.Register(SendType.GoldChange, a.OnMsg);
        s_heard.Clear();
        Send.SendMsg(SendType.GoldChange);
        s_heard.ShouldBe(new[] { "b", "a" });
    }

    /// <summary>Every class with InitMsg and ClearMsg but the windows, which open and close through their manager (see the window tests).</summary>
    public static IEnumerable<object[]> MessageOwners() =>
        typeof(Send).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.ContainsGenericParameters && !typeof(BaseWindow).IsAssignableFrom(t)
                && t.GetMethod("InitMsg", Type.EmptyTypes) != null && t.GetMethod("ClearMsg", Type.EmptyTypes) != null)
            .OrderBy(t => t.Name)
            .Select(t => new object[] { t.FullName });

    /// <summary>A manager's one instance, or a fresh object of a class that is not a singleton.</summary>
    private static object InstanceOf(Type t)
    {
        // FlattenHierarchy is needed because a static property declared on a base class is
        // otherwise not found through the derived type.
        var instance = t.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        // Activator needs a public parameterless constructor, so a new message owner without one,
        // and without an Instance property, fails here.
        return instance != null ? instance.GetValue(null) : Activator.CreateInstance(t);
    }

    private static bool IsPlainSingleton(Type t)
    {
        // Climbs the base types until it meets Singleton<>. The type argument must be the class
        // itself: a class derived from some manager M would find Singleton<M> and be turned down,
        // as its Instance would be an M.
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(Singleton<>)) return b.GetGenericArguments()[0] == t;
        return false;
    }

    [Theory]
    [MemberData(nameof(MessageOwners))]
    public void ClearMsg_removes_everything_InitMsg_registered(string typeName)
    {
        BootEngine();
        var type = typeof(Send).Assembly.GetType(typeName)!;
        var owner = InstanceOf(type);
        type.GetMethod("InitMsg", Type.EmptyTypes)!.Invoke(owner, null);
        // Adds up the listeners of every message id. No game is started, so the final check can
        // demand an empty bus instead of comparing with an earlier count.
        int once = Enum.GetValues<SendType>().Sum(Listeners);
        type.GetMethod("InitMsg", Type.EmptyTypes)!.Invoke(owner, null);
        // Calling InitMsg twice must not double anything, because a doubled handler would run
        // twice for each message.
        Enum.GetValues<SendType>().Sum(Listeners).ShouldBe(once, "registering twice keeps one listener per handler");

        type.GetMethod("ClearMsg", Type.EmptyTypes)!.Invoke(owner, null);
        Enum.GetValues<SendType>().Where(t => Listeners(t) > 0).ShouldBeEmpty();
    }

    [Fact]
    public void A_started_game_leaves_no_listener_once_its_windows_close_its_managers_clear_and_its_scene_goes()
    {
        StartGame();
        // A translated label somewhere in the scene.
        var label = GameObject.Create<RectTransform>("Label");
        label.transform.SetParent(Game.Find("UIRoot").transform);
        label.AddComponent<Text>().text = "Not much cash";
        label.AddComponent<LangProxy>();
        // Guards against an empty success: without a fair number of listeners to begin with, the
        // checks below would prove nothing.
        Enum.GetValues<SendType>().Sum(Listeners).ShouldBeGreaterThan(10);

        // The loop runs over a copy, so closing a window may change openList without disturbing
        // it.
        foreach (var name in WindowMgr.Instance.openList.ToArray()) WindowMgr.Instance.CloseWindow(name);
        foreach (var type in typeof(Send).Assembly.GetTypes().Where(t => !t.IsAbstract && IsPlainSingleton(t)))
        {
            var manager = InstanceOf(type);
            // Not every manager has both methods, so a missing one is skipped.
            type.GetMethod("ClearMsg", Type.EmptyTypes)?.Invoke(manager, null);
            type.GetMethod("Clear", Type.EmptyTypes)?.Invoke(manager, null);
        }
        // Only the labels are left: they listen for their whole life.
        var left = Enum.GetValues<SendType>().Where(t => Listeners(t) > 0).ToList();
        left.ShouldBe(new[] { SendType.LangChange });
        Listeners(SendType.LangChange).ShouldBe(1);

        // The label registered as an owner in the scene, so destroying the scene is what takes the
        // last LangChange listener away.
        Engine.Scene.DestroyAll();
        Enum.GetValues<SendType>().Where(t => Listeners(t) > 0).ShouldBeEmpty();
        Engine.Failures.ShouldBeEmpty();
    }
}
