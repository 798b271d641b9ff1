/*
 * Enforces the game's layering by reading type uses from its compiled assembly and checking each
 * pair of namespaces against LayerMap. Two facts examine the game itself; the remaining tests
 * check the tools those facts rely on. TypeUseReader is run on this test assembly, where fixture
 * classes name Target in different ways, because a kind of use it overlooked would let a forbidden
 * dependency pass unnoticed.
 */
using Terraceworks.Platform;
using Terraceworks.Tests.Architecture.Fixtures;
using Xunit;

namespace Terraceworks.Tests.Architecture;

public class LayerTests
{
    /// <summary>
    /// Engine only serves to locate the game's assembly; if it moved to another one, the tests
    /// would examine that instead.
    /// </summary>
    private static readonly string s_gamePath = typeof(Engine).Assembly.Location;
    private static readonly string s_ownPath = typeof(LayerTests).Assembly.Location;

    [Fact]
    public void No_type_of_the_game_uses_a_layer_above_or_beside_its_own()
    {
        // A use with an unowned namespace at either end is skipped, since MayUse needs two layers.
        // The next fact reports such types when they belong to the game.
        var wrong = TypeUseReader.Read(s_gamePath)
            .Select(u => (use: u, from: LayerMap.Of(u.FromNamespace), to: LayerMap.Of(u.ToNamespace)))
            .Where(e => e.from != null && e.to != null && !LayerMap.MayUse(e.from.Value, e.to.Value))
            .Select(e => $"{e.from} {e.use.From} -> {e.to} {e.use.To} (via {e.use.Via})")
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} uses point up or sideways:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_type_of_the_game_sits_in_a_layer()
    {
        // The global namespace maps to the Bundle layer, so a type declared without a namespace is
        // not reported as loose.
        var loose = TypeUseReader.TopLevelTypes(s_gamePath)
            .Where(t => LayerMap.Of(t.Value) == null)
            .Select(t => t.Key)
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(loose.Count == 0, "types in a namespace no layer owns:\n" + string.Join("\n", loose));
    }

    [Theory]
    [InlineData(typeof(UsesInBody))]
    [InlineData(typeof(UsesAsTypeArgument))]
    [InlineData(typeof(UsesTypeof))]
    [InlineData(typeof(UsesInLambda))]
    [InlineData(typeof(UsesInCatch))]
    [InlineData(typeof(UsesAttribute))]
    [InlineData(typeof(UsesInAttributeArgument))]
    [InlineData(typeof(UsesAsConstraint<>))]
    [InlineData(typeof(UsesAsField))]
    [InlineData(typeof(UsesAsBase))]
    public void The_reader_sees_a_use_in_every_place_a_type_can_be_named(Type user)
    {
        // Types are compared by reflection's full name, so the reader must keep the generic
        // suffix: the constraint fixture ends in "`1".
        var uses = TypeUseReader.Read(s_ownPath);
        Assert.Contains(uses, u => u.From == user.FullName && u.To == typeof(Target).FullName);
        // Without this check, a reader that reported a use for every type would pass.
        Assert.DoesNotContain(uses, u => u.From == typeof(UsesNothing).FullName);
    }

    [Fact]
    public void The_reader_sees_a_use_from_a_file_local_type()
    {
        var uses = TypeUseReader.Read(s_ownPath);
        // A file-local type cannot be named from this file, so it is no case of the theory above,
        // and its metadata name has a prefix, so only the ending is compared.
        Assert.Contains(uses, u => u.From.EndsWith("__UsesFromAFileLocalType", StringComparison.Ordinal) && u.To == typeof(Target).FullName);
    }

    /// <summary>
    /// Permission runs one way unless both layers list each other: Bundle may use Core but not the
    /// reverse, while World and UI allow both.
    /// </summary>
    [Theory]
    [InlineData(Layer.Core, Layer.Platform, true)]
    [InlineData(Layer.Platform, Layer.Core, false)]
    [InlineData(Layer.Core, Layer.Bundle, false)]
    [InlineData(Layer.Bundle, Layer.Core, true)]
    [InlineData(Layer.Bundle, Layer.RefData, false)]
    [InlineData(Layer.Economy, Layer.Progression, false)]
    [InlineData(Layer.World, Layer.UI, true)]
    [InlineData(Layer.UI, Layer.World, true)]
    [InlineData(Layer.UI, Layer.App, false)]
    [InlineData(Layer.World, Layer.App, false)]
    [InlineData(Layer.App, Layer.Hosting, false)]
    [InlineData(Layer.Hosting, Layer.App, true)]
    public void Layers_may_use_only_what_lies_below_them_or_beside_them_in_the_presentation_layer(Layer from, Layer to, bool allowed) =>
        Assert.Equal(allowed, LayerMap.MayUse(from, to));

    /// <summary>
    /// "Terraceworks.PlatformExtras" begins like the Platform root, but the next character is 'E'
    /// and not a dot, so no layer owns it.
    /// </summary>
    [Theory]
    [InlineData("Terraceworks.Platform.Services", Layer.Platform)]
    [InlineData("Terraceworks.Platform.UI", Layer.Platform)]
    [InlineData("Terraceworks.PlatformExtras", null)]
    [InlineData("", Layer.Bundle)]
    [InlineData("OrvGames.Bundles.Internal.Consent", Layer.Bundle)]
    [InlineData("SampleView", Layer.World)]
    [InlineData("Terraceworks.Tests", null)]
    public void Namespaces_map_to_their_layer_by_whole_name_parts(string ns, Layer? expected) =>
        Assert.Equal(expected, LayerMap.Of(ns));
}
