/*
 * Checks how the component and plain singletons are created, found, protected from duplicates and
 * forgotten at shutdown. Each test boots the engine before it reads Instance, as the component
 * kind lives on a scene object.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;

namespace Terraceworks.Tests.Foundation;

public class SingletonTests : GameTest
{
    public sealed class Probe : SingletonMonoBehavior<Probe> { }

    public sealed class PlainProbe : Singleton<PlainProbe> { public int Value; }

    [Fact]
    public void Component_singleton_is_made_on_an_object_named_after_its_type()
    {
        BootEngine();
        var p = Probe.Instance;
        p.gameObject.name.ShouldBe("Probe");
        Probe.Instance.ShouldBeSameAs(p);
        Engine.Scene.Find("Probe").ShouldBeSameAs(p.gameObject);
    }

    [Fact]
    public void A_second_component_destroys_itself_and_says_so()
    {
        BootEngine();
        var first = Probe.Instance;
        var other = new GameObject("Other");
        // The duplicate takes its whole game object with it, and this happens before AddComponent
        // returns.
        other.AddComponent<Probe>();
        other.IsDestroyed.ShouldBeTrue();
        first.IsDestroyed.ShouldBeFalse();
        Probe.Instance.ShouldBeSameAs(first);
        // The text must match the logged message letter for letter, spelling included.
        Engine.Logger.Contains("has instance destory Probe", LogLevel.Warning).ShouldBeTrue();
    }

    [Fact]
    public void An_existing_component_is_found_before_one_is_made()
    {
        BootEngine();
        var holder = new GameObject("Holder");
        var placed = holder.AddComponent<Probe>();
        // Instance adopts the component already in the scene, so no object named Probe appears.
        Probe.Instance.ShouldBeSameAs(placed);
        Engine.Scene.Find("Probe").ShouldBeNull();
    }

    [Fact]
    public void Shutdown_forgets_plain_and_component_singletons()
    {
        BootEngine();
        // A marker value: reading 0 after the restart proves that a new instance was made.
        PlainProbe.Instance.Value = 7;
        PlainProbe.Instance.ShouldBeAssignableTo<ISingleton>();
        Send.Instance.ShouldBeAssignableTo<ISingleton>();
        var p = Probe.Instance;
        Engine.Shutdown();
        BootEngine();
        PlainProbe.Instance.Value.ShouldBe(0);
        Probe.Instance.ShouldNotBeSameAs(p);
    }
}
