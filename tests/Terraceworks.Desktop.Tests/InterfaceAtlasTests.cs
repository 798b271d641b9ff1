/*
 * Builds the interface atlas from a temporary resource folder into which each test copies the
 * fonts it wants: whole, cut short or not at all. Prepare is awaited first, then WriteLog passes
 * the held messages to Engine.Logger. That logger is shared beyond a single test, so it is cleared
 * both before and after each one.
 */
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Desktop.Tests;

/// <summary>The atlas is made off the main thread: it must keep its log lines for the main thread and fall back per font.</summary>
public sealed class InterfaceAtlasTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "tw-atlas-" + Guid.NewGuid().ToString("N"));

    public InterfaceAtlasTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "Fonts"));
        Engine.Logger.Clear();
    }

    /// <summary>
    /// Copies a shipped font into the test's folder, passed through change when one is given. A
    /// font for which this is not called is missing.
    /// </summary>
    private void Font(string name, Func<byte[], byte[]> change = null)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", name + ".ttf"));
        File.WriteAllBytes(Path.Combine(m_root, "Fonts", name + ".ttf"), change == null ? bytes : change(bytes));
    }

    [Fact]
    public async Task Both_fonts_make_one_atlas_with_room_for_the_icons_below_them()
    {
        Font("DejaVuSans");
        Font("DejaVuSans-Bold");
        using var atlas = await InterfaceAtlas.Prepare(m_root);
        Assert.True(atlas.Shared);
        Assert.True(atlas.Width >= InterfaceAtlas.ICON_COLUMNS * InterfaceAtlas.ICON_CELL);
        // The icon rows begin at IconTop and must end exactly at the atlas's lower edge.
        Assert.Equal(atlas.IconTop + InterfaceAtlas.ICON_ROWS * InterfaceAtlas.ICON_CELL, atlas.Atlas.Height);
        Assert.Equal(atlas.Regular.GlyphCount, atlas.Bold.GlyphCount);
        atlas.WriteLog();
        // Checked after WriteLog, so a message that Prepare had held back would show up here.
        Assert.Empty(Engine.Logger.Lines);
    }

    public static TheoryData<string, string> BadFonts => new()
    {
        { "damaged", "font damaged: " },
        { "missing", "font missing: Fonts/DejaVuSans-Bold" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public async Task A_bad_font_is_logged_on_the_main_thread_and_the_other_still_loads(string fault, string line)
    {
        Font("DejaVuSans");
        // "missing" matches nothing here, so no bold file is written; "damaged" keeps the first
        // third of its bytes.
        if (fault == "damaged") Font("DejaVuSans-Bold", b => b[..(b.Length / 3)]);
        using var atlas = await InterfaceAtlas.Prepare(m_root);
        // A line at this point would have been logged by Prepare itself instead of being held for
        // WriteLog.
        Assert.Empty(Engine.Logger.Lines);
        atlas.WriteLog();
        Assert.Contains(line, Assert.Single(Engine.Logger.Errors).Text);
        Assert.True(atlas.OwnRegular);
        Assert.False(atlas.OwnBold);
        Assert.False(atlas.Shared);
        // Losing the bold font must not cost the regular image or the shadow.
        Assert.NotEqual(0, atlas.RegularImage.Width);
        Assert.NotEqual(0, atlas.Shadow.Width);
    }

    public void Dispose()
    {
        Engine.Logger.Clear();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }
}
