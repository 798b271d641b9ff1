/*
 * Checks that a transform's cached world matrix and its Version follow changes anywhere up its
 * parent chain. The expected matrix is worked out here from local scale, rotation and position,
 * then compared with what the transform returns. One test makes a single named change above or on
 * a grandchild, one mixes random moves, reads and re-parenting, and one pins down the order of the
 * factors. Versions are only compared as equal or different; no particular number is expected.
 */
using System.Numerics;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class WorldMatrixCacheTests : GameTest
{
    public WorldMatrixCacheTests() => BootEngine();

    /// <summary>
    /// Allows 1e-4 per cell, because float products grouped in another order round differently. The
    /// message counts cells from 1, as the Matrix4x4 fields do: r = 0 and c = 2 is M13.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"M{r + 1}{c + 1}: expected {expected[r, c]}, got {actual[r, c]}");
    }

    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost factor applies first: scale, then
    /// rotation, then translation. For the same reason a child's matrix stands to the left of its
    /// parent's.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    /// <summary>
    /// Each name must match a case in the switch below; one without a case would change nothing and
    /// fail on the unchanged version.
    /// </summary>
    public static TheoryData<string> Changes => new() { "grandparent moved", "grandparent turned", "parent scaled", "parent re-parented", "child moved" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_above_reaches_the_cached_world_matrix_of_a_grandchild(string change)
    {
        var top = new GameObject("top").transform;
        var mid = new GameObject("mid").transform;
        mid.SetParent(top, false);
        mid.localPosition = new Vector3(1, 2, 3);
        mid.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var leaf = new GameObject("leaf").transform;
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0, 1, -2);
        leaf.localScale = new Vector3(0.5f, 2f, 1f);
        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-5, 0, 0);

        var before = leaf.localToWorldMatrix; // cached now, with every level clean
        int version = leaf.Version;
        switch (change)
        {
            case "grandparent moved": top.localPosition = new Vector3(0, 0, 7); break;
            case "grandparent turned": top.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f); break;
            case "parent scaled": mid.localScale = new Vector3(3, 3, 3); break;
            case "parent re-parented": mid.SetParent(other, false); break;
            case "child moved": leaf.localPosition = new Vector3(4, 0, 0); break;
        }

        Assert.NotEqual(version, leaf.Version);
        Assert.NotEqual(before, leaf.localToWorldMatrix);
        // Read after the change, so it follows re-parenting: the matrix of other in that case, of
        // top in the rest.
        var root = mid.parent.localToWorldMatrix;
        AssertNear(Local(leaf) * Local(mid) * root, leaf.localToWorldMatrix);
        Assert.Equal(leaf.localToWorldMatrix.Translation, leaf.position);
    }

    [Fact]
    public void Any_mix_of_moves_reads_and_re_parenting_changes_a_version_exactly_when_something_above_moved_since_it_was_read()
    {
        // A root with two branches, one three deep, and a node that hops between the branches.
        var nodes = new Transform[5];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = new GameObject("n" + i).transform;
        nodes[1].SetParent(nodes[0], false);
        nodes[2].SetParent(nodes[0], false);
        nodes[3].SetParent(nodes[1], false);
        nodes[4].SetParent(nodes[3], false);
        // seen[i] is the version of node i when it was last read, and moved[i] tells whether it or
        // anything above it has changed since. The rule under test is that the version differs
        // from seen[i] exactly when moved[i] is true.
        var seen = new int[nodes.Length];
        var moved = new bool[nodes.Length];
        // Reading each version once makes the built tree the starting point, so the SetParent
        // calls above do not count as moves.
        for (int i = 0; i < nodes.Length; i++) seen[i] = nodes[i].Version;
        // Marks t and all nodes below it, which relies on IsChildOf being true for the node
        // itself. In the starting tree, moving n1 marks n1, n3 and n4.
        void Moved(Transform t)
        {
            for (int i = 0; i < nodes.Length; i++) if (nodes[i].IsChildOf(t)) moved[i] = true;
        }
        Matrix4x4 Expected(Transform t) => t.parent == null ? Local(t) : Local(t) * Expected(t.parent);

        // The fixed seed repeats the same steps on each run, so the step number in a failure can
        // be reached again.
        var random = new Random(12);
        float R() => (float)(random.NextDouble() * 2 - 1);
        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[random.Next(nodes.Length)];
            int i = Array.IndexOf(nodes, t);
            switch (random.Next(6))
            {
                case 0: t.localPosition = new Vector3(R(), R(), R()) * 3; Moved(t); break;
                case 1: t.localRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); Moved(t); break;
                // R() lies from -1 up to 1, so each scale factor stays between 0.5 and 2.5 and no
                // axis collapses to zero or flips.
                case 2: t.localScale = new Vector3(1.5f + R(), 1.5f + R(), 1.5f + R()); Moved(t); break;
                case 3:
                    // The deepest branch's middle hops between the two branches.
                    nodes[3].SetParent(nodes[3].parent == nodes[1] ? nodes[2] : nodes[1], random.Next(2) == 0);
                    // Counts as a move whichever value SetParent's second argument had, and it
                    // marks n4 too, which hangs below n3.
                    Moved(nodes[3]);
                    break;
                case 4:
                    // Its world matrix looked at without its version, as caches that keep no version do.
                    AssertNear(Expected(t), t.localToWorldMatrix);
                    // moved is left as it was: reading the matrix refreshes the cache, but a later
                    // version read must still show the move.
                    break;
                default:
                    int v = t.Version;
                    Assert.True((v != seen[i]) == moved[i], $"step {step}: n{i} {(moved[i] ? "moved but kept" : "did not move but changed")} its version");
                    seen[i] = v;
                    moved[i] = false;
                    break;
            }
        }
    }

    [Fact]
    public void The_world_matrix_is_scale_then_rotation_then_translation()
    {
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(3, -1, 2);
        // The four squares add up to 0.9, so the quaternion must be normalized before it is a pure
        // rotation.
        t.localRotation = Quaternion.Normalize(new Quaternion(0.2f, 0.7f, -0.1f, 0.6f));
        // Uneven and partly negative, so swapping scale and rotation would give a different
        // matrix.
        t.localScale = new Vector3(2, 0.5f, -1.5f);
        // Compared exactly, since a transform without a parent needs no further product that could
        // round differently.
        Assert.Equal(Local(t), t.localToWorldMatrix);
        var p = new Vector3(1, 2, 3);
        Assert.Equal(Vector3.Transform(p, Local(t)), t.TransformPoint(p));
    }
}
