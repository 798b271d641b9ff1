/*
 * Checks on Linux that Start returns a thread when the last renderer was software or is unknown,
 * and null when it was a graphics card.
 */
using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class GraphicsPreloadTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-preload-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(null, true)] // a first start: most likely the software driver
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void Only_a_software_renderer_or_an_unknown_one_gets_its_driver_loaded_ahead(string lastRenderer, bool loads)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The null row writes nothing, so Start meets a folder that does not exist.
        if (lastRenderer != null) Assert.True(GraphicsKind.Remember(m_dir, lastRenderer));
        var thread = GraphicsPreload.Start(m_dir);
        Assert.Equal(loads, thread != null);
        // No thread counts as finished. A started one must end within 30 seconds, before Dispose
        // deletes its folder.
        Assert.True(thread?.Join(TimeSpan.FromSeconds(30)) ?? true);
    }

    public void Dispose()
    {
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }
}
