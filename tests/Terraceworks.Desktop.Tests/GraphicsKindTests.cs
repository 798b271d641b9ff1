/*
 * Checks how a renderer's name is sorted into software or graphics card, and how the name kept
 * from one run decides on multisampling in the next. The state passes through a folder on disk,
 * where Remember writes and WantsMultisampling reads, so the order of the calls matters.
 */
using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class GraphicsKindTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-gl-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The AMD row names LLVM too, so that word alone must not count as software. An empty name
    /// does count.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void Software_rasterisers_are_told_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, GraphicsKind.IsSoftware(renderer));

    [Fact]
    public void Multisampling_follows_the_renderer_of_the_last_run()
    {
        // Where the environment forces software rendering, the answers expected below need not
        // hold, so the test ends early.
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0") return;
        Assert.False(GraphicsKind.WantsMultisampling(m_dir)); // a first run goes without
        Assert.True(GraphicsKind.Remember(m_dir, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
        Assert.True(GraphicsKind.WantsMultisampling(m_dir));
        Assert.True(GraphicsKind.Remember(m_dir, "llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.False(GraphicsKind.WantsMultisampling(m_dir));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_multisampling()
    {
        // A plain file stands where the folder should be, so writing beneath it fails whatever the
        // user's permissions are. Remember has to answer false, not throw.
        var file = Path.Combine(m_dir, "not-a-folder");
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(file, "x");
        Assert.False(GraphicsKind.Remember(file, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
        Assert.False(GraphicsKind.WantsMultisampling(file));
    }

    public void Dispose()
    {
        // The name rows never create the folder, hence the check.
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }
}
