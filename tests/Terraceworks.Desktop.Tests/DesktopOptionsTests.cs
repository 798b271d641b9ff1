/*
 * Pins down the program's command line. Refusals, read values and defaults are tested by calling
 * TryParse directly; version and help are tested by running the built program as a child process
 * and reading its output. The last test ties the printed version to the assembly versions.
 */
using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// The size rows sit one below each bound while the other side is valid: 359 fails on width,
    /// 639 on height. The next test accepts 360x640 itself. A blank folder name and a missing one
    /// get different reasons.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--size", "359x800" }, "from 360x640 up")]
    [InlineData(new[] { "--size", "450x639" }, "from 360x640 up")]
    [InlineData(new[] { "--size", "wide" }, "from 360x640 up")]
    [InlineData(new[] { "--frames", "0" }, "positive whole number")]
    [InlineData(new[] { "--screenshot", "" }, "needs a file name")]
    [InlineData(new[] { "--colour" }, "unknown option --colour")]
    public void Bad_options_are_refused_with_the_reason_and_the_usage(string[] args, string reason)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
        Assert.Contains(DesktopOptions.USAGE, error);
    }

    [Fact]
    public void Good_options_are_read()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--data-dir", "/tmp/x", "--size", "360x640", "--screenshot", "a.png" }, out var o, out _));
        // No --frames is given here, so 60 is the default.
        Assert.Equal(("/tmp/x", 360, 640, true, 60), (o.DataDir, o.Width, o.Height, o.SizeGiven, o.Frames));
        Assert.False(o.Timing);
        Assert.True(DesktopOptions.TryParse(Array.Empty<string>(), out o, out _));
        // SizeGiven tells a default 450x800 from a size that was asked for, even when the numbers
        // are equal.
        Assert.Equal((450, 800, false), (o.Width, o.Height, o.SizeGiven));
        Assert.True(DesktopOptions.TryParse(new[] { "--timing", "--frames", "5" }, out o, out _));
        Assert.Equal((true, 5), (o.Timing, o.Frames));
    }

    [Theory]
    [InlineData("--version", "Terraceworks 1.2.0")]
    [InlineData("--help", DesktopOptions.USAGE)]
    [InlineData("-h", DesktopOptions.USAGE)]
    public void Version_and_help_go_to_standard_output_and_exit_0(string option, string expected)
    {
        // The real executable in a child process: no window is opened for either.
        var exe = Path.Combine(AppContext.BaseDirectory, "Terraceworks.Desktop.dll");
        // Redirecting the streams and editing the child's environment both require UseShellExecute
        // to be false.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        psi.ArgumentList.Add(option);
        // With DISPLAY gone there is no X display to open a window on, so the text must be printed
        // without one.
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read before the wait, since a child blocked on a full pipe would not
        // exit.
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(0, p.ExitCode);
        Assert.StartsWith(expected, stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void The_version_printed_is_the_games_one()
    {
        Assert.Equal(typeof(Terraceworks.App.Launch).Assembly.GetName().Version!.ToString(3), Terraceworks.App.Launch.VERSION);
        Assert.Equal(typeof(DesktopOptions).Assembly.GetName().Version, typeof(Terraceworks.App.Launch).Assembly.GetName().Version);
    }
}
