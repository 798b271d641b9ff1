/*
 * Checks curves through a list of points, sampled by a fraction of their length from 0 to 1. Route
 * supplies a closed, roughly circular path whose quarter points are known, and the tests compare
 * position, direction and rotation there, then the rules for fractions outside the range. Open
 * paths, uneven point spacing and a path with no points are covered separately.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Paths;
using Xunit;

namespace Terraceworks.Tests.World;

public class PathCurveTests : GameTest
{
    public PathCurveTests() => BootEngine();

    // A closed round route of radius 4 through four points, its object moved off the origin.
    private static PathCurve Route(Vector3 at)
    {
        var go = new GameObject("Path");
        // Points are local to the object, so moving it shifts the sampled positions by the same
        // offset and leaves directions alone.
        go.transform.position = at;
        var p = go.AddComponent<PathCurve>();
        p.points = new List<Vector3> { new(4, 0, 0), new(0, 0, 4), new(-4, 0, 0), new(0, 0, -4) };
        return p;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 4, 0, 0, 0, 0, 1)]     // start, heading +z
    [InlineData(0.25f, 0, 0, 4, -1, 0, 0)]
    [InlineData(0.5f, -4, 0, 0, 0, 0, -1)] // half way round, heading back
    [InlineData(1f, 4, 0, 0, 0, 0, 1)]     // a closed route ends where it began
    public void Point_and_orientation_at_a_fraction(float t, float x, float y, float z, float fx, float fy, float fz)
    {
        var offset = new Vector3(10, 1, -5);
        var path = Route(offset);
        Near(new Vector3(x, y, z) + offset, path.GetPointAt(t));
        Near(new Vector3(fx, fy, fz), path.GetDirectionAt(t), 0.02f);
        // The rotation turns an object's forward onto the direction of travel.
        var forward = Vector3.Transform(-Vector3.UnitZ, path.GetRotationAt(t));
        // An unrotated object faces -Z here, so turning that vector must give the travel
        // direction. The 0.02 tolerance allows for a curve that is not an exact circle.
        Near(new Vector3(fx, fy, fz), forward, 0.02f);
    }

    [Theory]
    [InlineData(1.25f, PathEnd.Loop, 0.25f)]
    [InlineData(-0.1f, PathEnd.Loop, 0.9f)]       // the boat runs its route backwards
    [InlineData(-2.75f, PathEnd.Loop, 0.25f)]
    [InlineData(1.25f, PathEnd.Reverse, 0.75f)]
    [InlineData(-0.25f, PathEnd.Reverse, 0.25f)]
    [InlineData(1.5f, PathEnd.Stop, 1f)]
    [InlineData(-3f, PathEnd.Stop, 0f)]
    [InlineData(float.NaN, PathEnd.Loop, 0f)]
    public void Fractions_past_the_ends_follow_the_end_rule(float t, PathEnd end, float expected)
    {
        // Loop keeps the fractional part, so -2.75 becomes 0.25; Reverse folds back, so 1.25
        // becomes 2 - 1.25 = 0.75; Stop clamps to 0 or 1. NaN gives 0, which keeps it out of the
        // sampling.
        Assert.Equal(expected, PathCurve.Wrap(t, end), 5);
        var path = Route(Vector3.Zero);
        Near(path.GetPointAt(expected), path.GetPointAt(t, end));
    }

    [Fact]
    public void Equal_steps_of_fraction_are_equal_steps_of_distance()
    {
        var path = Route(Vector3.Zero);
        // Uneven spacing of points must not make the speed uneven.
        path.points = new List<Vector3> { new(4, 0, 0), new(3.5f, 0, 2), new(0, 0, 4), new(-4, 0, 0), new(0, 0, -4) };
        // Called after the list is replaced, so that Length and the samples below belong to the
        // five new points.
        path.Refresh();
        float step = path.Length / 50f;
        for (int i = 0; i < 50; i++)
        {
            float d = Vector3.Distance(path.GetPointAt(i / 50f), path.GetPointAt((i + 1) / 50f));
            // The straight distance between two samples is a little shorter than the curve between
            // them, hence more room below the step (3%) than above it (1%).
            Assert.True(d > step * 0.97f && d < step * 1.01f, $"step {i}: {d} for {step}");
        }
    }

    [Fact]
    public void An_open_path_runs_from_its_first_point_to_its_last()
    {
        var go = new GameObject("Open");
        var path = go.AddComponent<PathCurve>();
        path.closed = false;
        path.points = new List<Vector3> { new(0, 0, 0), new(5, 0, 0), new(5, 0, 5) };
        Near(new Vector3(0, 0, 0), path.GetPointAt(0));
        Near(new Vector3(5, 0, 5), path.GetPointAt(1, PathEnd.Stop));
        // Stop holds a fraction of 3 at 1, so overshooting rests on the last point and does not
        // run on past it.
        Near(new Vector3(5, 0, 5), path.GetPointAt(3, PathEnd.Stop));
    }

    [Fact]
    public void A_path_without_points_answers_its_own_position()
    {
        var go = new GameObject("Empty");
        go.transform.position = new Vector3(1, 2, 3);
        var path = go.AddComponent<PathCurve>();
        // With no points there is no length to measure along, and the answer is the object's world
        // position.
        Assert.Equal(new Vector3(1, 2, 3), path.GetPointAt(0.3f));
        Assert.Equal(0f, path.Length);
    }
}
