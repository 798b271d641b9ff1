/*
 * Checks the small helpers in Util: number parsing, transform setters, activation, component
 * lookup and safe text formatting. The tests build plain GameObjects on a booted engine, call a
 * helper and read the object back. Failed parses are also checked through the engine's error log.
 */
using System.Numerics;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;

namespace Terraceworks.Tests.Formatting;

public class UtilTests : GameTest
{
    /// <summary>
    /// Counts activations, which makes a redundant SetActive visible to the tests.
    /// </summary>
    private sealed class Marker : Behaviour { public int enables; protected override void OnEnable() => enables++; }

    public UtilTests() => BootEngine();

    [Theory]
    [InlineData("1.5", 1.5, true)]
    [InlineData("-3e4", -30000, true)]
    [InlineData("1,5", 0, false)]
    [InlineData("", 0, false)]
    [InlineData(null, 0, false)]
    public void TryDoubleParse_reads_points_and_logs_failures(string text, double expected, bool ok)
    {
        // Starting from 99 shows that a failed parse overwrites the variable with 0 instead of
        // leaving it.
        double v = 99;
        Assert.Equal(ok, Util.TryDoubleParse(text, ref v));
        Assert.Equal(expected, v);
        Assert.Equal(ok ? 0 : 1, Engine.Logger.Errors.Count(l => l.Text.StartsWith(text + " Error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_line_setters_change_one_component_only()
    {
        var go = new GameObject("thing");
        // Three different values, so that a setter writing the wrong component would show.
        go.transform.localPosition = new Vector3(1, 2, 3);
        Util.SetPosX(go.transform, 9);
        Util.SetPosY(go.transform, 8);
        Assert.Equal(new Vector3(9, 8, 3), go.transform.localPosition);
        Util.SetPosZ(go.transform, 7);
        Assert.Equal(7, go.transform.localPosition.Z);
        Util.SetRotY(go, 90);
        Assert.Equal(90, go.transform.localEulerAngles.Y, 3);
        Util.SetScale(go.transform, 2);
        Assert.Equal(new Vector3(2), go.transform.localScale);
        Util.SetPosX(null, 1); // nothing to do, nothing thrown
    }

    [Fact]
    public void SetExpandActive_only_touches_objects_that_change()
    {
        var go = new GameObject("m");
        var marker = go.AddComponent<Marker>();
        // Read after AddComponent, because adding to an active object may already have called
        // OnEnable.
        int before = marker.enables;
        Util.SetExpandActive(go, true);
        Assert.Equal(before, marker.enables);
        Util.SetExpandActive(go, false);
        // The object is off at this point, so this call is a real change and adds exactly one
        // activation.
        Util.SetExpandActive(go, true);
        Assert.Equal(before + 1, marker.enables);
    }

    [Fact]
    public void Components_are_found_by_child_path_or_added_when_missing()
    {
        var root = new GameObject("root");
        var child = new GameObject("a");
        child.transform.SetParent(root.transform, false);
        var leaf = new GameObject("b");
        leaf.transform.SetParent(child.transform, false);
        var marker = leaf.AddComponent<Marker>();
        // The path is relative to root and does not include its name; a path with no match gives
        // null.
        Assert.Same(marker, Util.GetChildControl<Marker>(root, "a/b"));
        Assert.Null(Util.GetChildControl<Marker>(root, "a/c"));
        Assert.Same(marker, Util.AddMissingComponent<Marker>(leaf));
        // This object has no Marker yet, so one is added, and the count below proves that it is a
        // single one. The call before it returned the Marker that was already there.
        Assert.NotNull(Util.AddMissingComponent<Marker>(child.transform));
        Assert.Single(child.GetComponents<Marker>());
    }

    [Fact]
    public void Texts_are_formatted_safely()
    {
        Assert.Equal("Lv 3", Util.Format("Lv {0}", new object[] { 3 }));
        // A placeholder that is not a number would make string.Format throw, so the pattern itself
        // is returned unchanged.
        Assert.Equal("{oops}", Util.Format("{oops}", new object[] { 3 }));
        // Month and day are written without leading zeros.
        Assert.Equal("2026-1-5", Util.DateText(new DateTime(2026, 1, 5)));
    }
}
