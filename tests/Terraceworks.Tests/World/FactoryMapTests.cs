using Terraceworks.Platform;
using Terraceworks.Platform.Navigation;
using Xunit;

namespace Terraceworks.Tests.World;

public class FactoryMapTests : GameTest
{
    public FactoryMapTests() => BootEngine();

    [Theory]
    [InlineData("Factory_1", "Chicken")]
    [InlineData("Factory_2", "Cow")]
    [InlineData("Factory_3", "Sheep")]
    public void A_worker_on_a_map_reaches_every_door_walk_point_and_lift_of_its_stage_and_shows_its_farm(string map, string animal)
    {
        var factory = Engine.Templates.Instantiate("Prefab/Factory/" + map);
        Assert.Empty(Engine.Logger.Errors);
        Assert.NotNull(factory.transform.Find("Animals/" + animal + "1"));
        foreach (var child in new[] { "Floors", "House", "Human", "FirstPos", "Dock/Path", "Boat/Pos" })
            Assert.NotNull(factory.transform.Find(child));
        Assert.Equal(9, factory.transform.Find("Floors").childCount);
        Assert.Equal(4, factory.transform.Find("House").childCount);

        var man = new GameObject("Man");
        man.transform.SetParent(factory.transform.Find("Human"), false);
        man.transform.position = factory.transform.Find("FirstPos").position;
        var agent = man.AddComponent<NavAgent>();
        agent.speed = 6f;
        var goals = new List<Transform>();
        var ground = factory.transform.Find("House/0");
        foreach (var door in ground.gameObject.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name == "DoorPos")) goals.Add(door);
        foreach (Transform p in ground.Find("RandomPos").Children) goals.Add(p);
        for (int i = 0; i < 3; i++) goals.Add(factory.transform.Find("Floors").GetChild(i));
        Assert.True(goals.Count >= 11);
        foreach (var goal in goals)
        {
            Assert.True(agent.SetDestination(goal.position), goal.gameObject.Path);
            for (int f = 0; f < 1200 && !agent.isArrived; f++) Engine.Frames.RunFrame(1f / 30f);
            Assert.True(agent.isArrived, goal.gameObject.Path);
            Assert.True(System.Numerics.Vector3.Distance(agent.transform.position, goal.position) < 0.3f, goal.gameObject.Path);
        }
        // The upper terraces are reached by lift, not on foot.
        Assert.False(agent.SetDestination(factory.transform.Find("House/2/RandomPos").GetChild(0).position));
    }
}
