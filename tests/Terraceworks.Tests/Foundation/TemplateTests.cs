/*
 * Checks how YAML templates become object trees: typed field values, references between objects,
 * log lines for faulty input, and templates parsed ahead of use. The constructor writes one good
 * template, one that is not YAML and one with bad fields, then boots the engine on that folder.
 * Faults show up as a null or a default value together with an error line, so the tests read the
 * log as well as the result. Parsing ahead must give the same templates and the same lines as
 * parsing on demand.
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class TemplateTests : GameTest
{
    public enum Mood { Calm, Busy }

    /// <summary>
    /// Has a field for each kind of value the tests set. Awake notes the name, count and target, so
    /// a field filled in too late would show: the root must give Farm:7:Cabin, and a late count
    /// would give 0 in place of 7.
    /// </summary>
    public sealed class Sample : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a single test; the constructor clears it, or names from an
        /// earlier test would appear in the comparison.
        /// </summary>
        public static readonly List<string> Awoken = new();
        public int count;
        public float speed;
        public string label;
        public bool flag;
        public Mood mood;
        public Vector3 offset;
        public Color tint;
        public List<int> steps;
        public Transform target;
        public MeshRenderer renderer;
        public GameObject other;
        // Fields are set before any creation hook runs.
        protected override void Awake() => Awoken.Add($"{name}:{count}:{target?.name}");
    }

    private readonly string m_root = Path.Combine(Path.GetTempPath(), "tw-tpl-" + Guid.NewGuid().ToString("N"));

    public TemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "Prefab"));
        File.WriteAllText(Path.Combine(m_root, "Prefab", "Farm.yaml"), """
            name: Farm
            transform: { position: [1, 2, 3], rotation: [0, 90, 0], scale: [2, 2, 2] }
            components:
              - type: Sample
                count: 7
                speed: 1.5
                label: hello
                flag: true
                mood: Busy
                offset: [1, 0, -1]
                tint: "#FF8000"
                steps: [1, 2, 3]
                target: "@Lift/Cabin"
                renderer: "@Lift/Cabin"
                other: "@Hidden"
            children:
              - name: Lift
                children:
                  - name: Cabin
                    components:
                      - type: MeshRenderer
                        shape: Cylinder
                        color: [0.5, 0.5, 0.5]
              - name: Hidden
                active: false
                components:
                  - type: Sample
                    count: 1
            """);
        // The open bracket makes the YAML parser itself fail, unlike the next template, which
        // parses but does not fit its component.
        File.WriteAllText(Path.Combine(m_root, "Prefab", "Broken.yaml"), "name: [unclosed");
        // Holds three separate faults: an unreadable number, a field that does not exist and an
        // unknown component. Each needs its own log line, and the object must still be built.
        File.WriteAllText(Path.Combine(m_root, "Prefab", "BadField.yaml"), """
            name: BadField
            components:
              - type: Sample
                count: lots
                nosuch: 1
              - type: NoSuchComponent
            """);
        BootEngine(resources: m_root);
        Sample.Awoken.Clear();
    }

    [Fact]
    public void A_template_builds_its_tree_with_fields_and_references_before_hooks_run()
    {
        var parent = new GameObject("World");
        var farm = Engine.Templates.Instantiate("Prefab/Farm", parent.transform);
        farm.ShouldNotBeNull();
        farm.transform.parent.ShouldBeSameAs(parent.transform);
        farm.transform.localPosition.ShouldBe(new Vector3(1, 2, 3));
        farm.transform.localScale.ShouldBe(new Vector3(2, 2, 2));
        farm.transform.localEulerAngles.Y.ShouldBe(90f, 0.01f);

        var s = farm.GetComponent<Sample>();
        s.count.ShouldBe(7);
        s.speed.ShouldBe(1.5f);
        s.label.ShouldBe("hello");
        s.flag.ShouldBeTrue();
        s.mood.ShouldBe(Mood.Busy);
        s.offset.ShouldBe(new Vector3(1, 0, -1));
        s.tint.r.ShouldBe(1f);
        // Hex 80 is 128, so green is 128 / 255, about 0.502.
        s.tint.g.ShouldBe(128 / 255f, 1e-4f);
        s.steps.ShouldBe(new[] { 1, 2, 3 });
        s.target.ShouldBeSameAs(farm.transform.Find("Lift/Cabin"));
        s.renderer.shape.ShouldBe(PrimitiveShape.Cylinder);
        s.other.activeSelf.ShouldBeFalse();

        // The hidden child's component has not woken; the root's saw its fields and references.
        Sample.Awoken.ShouldBe(new[] { "Farm:7:Cabin" });
        Engine.Scene.Find("World/Farm/Lift/Cabin").ShouldNotBeNull();
        Engine.Templates.Load("Prefab/Farm").ChildPaths().ShouldContain("Lift/Cabin");
    }

    [Fact]
    public void Each_instance_is_its_own_tree()
    {
        var a = Engine.Templates.Instantiate("Prefab/Farm");
        var b = Engine.Templates.Instantiate("Prefab/Farm");
        a.ShouldNotBeSameAs(b);
        // References must be resolved anew for each instance; if they were kept with the loaded
        // template, b's target would point into a's tree.
        a.GetComponent<Sample>().target.ShouldNotBeSameAs(b.GetComponent<Sample>().target);
    }

    [Fact]
    public void Bad_templates_and_fields_are_logged_never_thrown()
    {
        Engine.Templates.Instantiate("Prefab/Missing").ShouldBeNull();
        Engine.Logger.Contains("template not found: Prefab/Missing", LogLevel.Error).ShouldBeTrue();
        Engine.Templates.Instantiate("Prefab/Broken").ShouldBeNull();
        Engine.Logger.Contains("is not valid YAML", LogLevel.Error).ShouldBeTrue();

        var go = Engine.Templates.Instantiate("Prefab/BadField");
        go.ShouldNotBeNull();
        // A value that cannot be read leaves the field at its default, so the rest of the
        // component stays usable.
        go.GetComponent<Sample>().count.ShouldBe(0);
        Engine.Logger.Contains("cannot read 'lots' as Int32", LogLevel.Error).ShouldBeTrue();
        Engine.Logger.Contains("has no field 'nosuch'", LogLevel.Error).ShouldBeTrue();
        Engine.Logger.Contains("unknown component type NoSuchComponent", LogLevel.Error).ShouldBeTrue();
        // A path that climbs out of the resource root gives null, as a missing resource does.
        Engine.Resources.LoadText("../etc/passwd").ShouldBeNull();
    }

    /// <summary>
    /// Builds a short text that grows tenfold per level when its aliases are expanded. l0 holds 10
    /// values, l1 100, l4 already 100000 and l9 ten thousand million.
    /// </summary>
    private static string AliasBomb()
    {
        var sb = new System.Text.StringBuilder("name: Bomb\nl0: &l0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i <= 9; i++)
            sb.Append($"l{i}: &l{i} [").Append(string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))).Append("]\n");
        return sb.ToString();
    }

    [Fact]
    public async Task Templates_parsed_ahead_build_as_loaded_ones_and_log_their_faults_only_when_taken()
    {
        File.WriteAllText(Path.Combine(m_root, "Prefab", "Odd.yaml"), "name: Odd\ncolour: red\n");
        var ahead = TemplatePrefetch.Start(m_root, new[] { "Prefab/Farm", "Prefab/Broken", "Prefab/Odd", "Prefab/Missing" });
        // Parsing has to be finished before the log is checked; an empty log while it still ran
        // would prove nothing.
        await ahead.AllParsed;
        Engine.Logger.Lines.ShouldBeEmpty();
        // From here on the loads can use the parsed results, and the faults found earlier are
        // logged as each template is taken.
        Engine.Templates.Prefetched = ahead;

        var farm = Engine.Templates.Instantiate("Prefab/Farm");
        farm.GetComponent<Sample>().target.ShouldBeSameAs(farm.transform.Find("Lift/Cabin"));
        Assert.Null(Engine.Templates.Load("Prefab/Broken"));
        Engine.Templates.Load("Prefab/Odd").Root.Name.ShouldBe("Odd");
        Assert.Null(Engine.Templates.Load("Prefab/Missing"));

        // The same lines, once each, as a parse on the spot writes.
        var lines = Engine.Logger.Lines.Select(l => (l.Level, l.Text)).ToList();
        // ToList above has copied the lines, so clearing the log does not lose them. The second
        // boot is given no prefetch, so its loads parse on the spot and supply the lines to
        // compare with.
        Engine.Logger.Clear();
        BootEngine(resources: m_root);
        Engine.Templates.Load("Prefab/Broken");
        Engine.Templates.Load("Prefab/Odd");
        lines.ShouldBe(Engine.Logger.Lines.Select(l => (l.Level, l.Text)).ToList());
        // One line for Broken and one for the unknown key in Odd. Load returns null for the
        // missing template without logging; the "template not found" line appears when Instantiate
        // is called.
        lines.Count.ShouldBe(2);
    }

    [Fact]
    public async Task A_template_changed_after_it_was_parsed_ahead_is_read_as_it_is_now()
    {
        var ahead = TemplatePrefetch.Start(m_root, new[] { "Prefab/Farm" });
        await ahead.AllParsed;
        // Rewritten after the parse but before the prefetch is handed over, so Load must notice
        // that the parsed copy is out of date.
        File.WriteAllText(Path.Combine(m_root, "Prefab", "Farm.yaml"), "name: Barn\n");
        Engine.Templates.Prefetched = ahead;
        Engine.Templates.Load("Prefab/Farm").Root.Name.ShouldBe("Barn");
    }

    /// <summary>
    /// Each row is a label for failure messages, the YAML, and a part of the reason to be logged. A
    /// leading "? " is YAML's explicit key form, which lets a list or map stand as a key. The last
    /// row nests 5000 lists against a limit of 200.
    /// </summary>
    public static TheoryData<string, string, string> InvalidTemplates => new()
    {
        { "a key that is a list", "name: Odd\n? [a, b]\n: value\n", "a key must be plain text" },
        { "a key that is a map", "name: Odd\nchildren:\n  - ? {a: 1}\n    : value\n", "a key must be plain text" },
        { "an alias bomb", AliasBomb(), "more than 100000 values once aliases are expanded" },
        { "deep nesting", "name: Deep\nchildren: " + new string('[', 5000) + new string(']', 5000) + "\n", "nested deeper than 200 levels" },
    };

    [Theory]
    [MemberData(nameof(InvalidTemplates))]
    public void Templates_that_are_valid_yaml_but_no_template_are_logged_as_invalid_with_memory_bounded(string what, string yaml, string reason)
    {
        // Counts what this thread allocates in total, not what stays alive, so tests on other
        // threads do not disturb it and freed memory still counts. Expanding the alias bomb in
        // full would go far past the limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(TemplateLibrary.Parse("Prefab/Odd", yaml));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 100_000_000, $"{what}: {allocated} bytes allocated");
        // Exactly one error is allowed, so a parse that reported the same fault at several levels
        // would fail here.
        var error = Assert.Single(Engine.Logger.Errors);
        Assert.StartsWith("template Prefab/Odd is not a valid template: ", error.Text);
        Assert.Contains(reason, error.Text);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_root, true); } catch { }
    }
}
