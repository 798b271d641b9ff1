using System.Numerics;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class WorldMatrixCacheTests : GameTest
{
    public WorldMatrixCacheTests() => BootEngine();

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"M{r + 1}{c + 1}: expected {expected[r, c]}, got {actual[r, c]}");
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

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
        var root = mid.parent.localToWorldMatrix;
        AssertNear(Local(leaf) * Local(mid) * root, leaf.localToWorldMatrix);
        Assert.Equal(leaf.localToWorldMatrix.Translation, leaf.position);
    }

    [Fact]
    public void The_world_matrix_is_scale_then_rotation_then_translation()
    {
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(3, -1, 2);
        t.localRotation = Quaternion.Normalize(new Quaternion(0.2f, 0.7f, -0.1f, 0.6f));
        t.localScale = new Vector3(2, 0.5f, -1.5f);
        Assert.Equal(Local(t), t.localToWorldMatrix);
        var p = new Vector3(1, 2, 3);
        Assert.Equal(Vector3.Transform(p, Local(t)), t.TransformPoint(p));
    }
}
