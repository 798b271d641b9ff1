/*
 * Compares the namespaces declared in the game's source files with the folders the files lie in.
 * The scan climbs from the test's output folder to the solution root, pulls the declarations out
 * of each file's text with a regex and asks Fits about each one. Mismatches are gathered first, so
 * a single failure lists them all. A separate theory tries Fits on fixed pairs without reading the
 * disk.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Terraceworks.Tests.Architecture;

/// <summary>The layer test goes by namespace, so each folder of the game must declare the namespace it stands for.</summary>
public class FolderTests
{
    /// <summary>
    /// Multiline lets ^ match at the start of each line, so declarations after the using lines are
    /// found, with or without braces.
    /// </summary>
    private static readonly Regex s_namespace = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);

    /// <summary>Which namespaces a file may declare, by its folder under the game's source root ("" is the global namespace).</summary>
    public static bool Fits(string folder, string ns)
    {
        // Only the first part decides, and under "platform" the second as well: "core/a" must
        // still declare Terraceworks.Core. The empty folder gives one empty part, which matches no
        // case, so a source file directly in the root is refused.
        var parts = folder.Split('/');
        return parts[0] switch
        {
            "app" => ns == "Terraceworks.App",
            "core" => ns == "Terraceworks.Core",
            "refdata" => ns == "Terraceworks.RefData",
            "economy" => ns == "Terraceworks.Economy",
            "progression" => ns == "Terraceworks.Progression",
            "world" => ns == "SampleView",
            "ui" => ns == "Terraceworks.UI",
            "hosting" => ns == "Terraceworks.Hosting",
            "platform" => parts.Length == 1 ? ns == "Terraceworks.Platform"
                : parts[1] switch
                {
                    "ui" => ns == "Terraceworks.Platform.UI",
                    "services" => ns == "Terraceworks.Platform.Services",
                    "rendering" => ns == "Terraceworks.Platform.Rendering",
                    "animation" => ns == "Terraceworks.Platform.Animation",
                    "effects" => ns == "Terraceworks.Platform.Effects",
                    "navigation" => ns == "Terraceworks.Platform.Navigation",
                    "paths" => ns == "Terraceworks.Platform.Paths",
                    _ => false,
                },
            // the bundle's facade is global and its ad facade sits under the maker's name, as the game calls them
            "SDKBundle" => ns == "" || ns == "OrvGames" || ns == "OrvGames.Bundles.Internal" || ns.StartsWith("OrvGames.Bundles.Internal.", StringComparison.Ordinal),
            _ => false,
        };
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        var root = Path.Combine(SolutionRoot(), "src", "Terraceworks");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every system, as the prefixes below and the split in Fits expect
            // them.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Build folders can hold generated sources, which follow no folder rule.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            // "core/a/B.cs" gives "core/a"; a file in the root gives "".
            var folder = relative.Contains('/') ? relative[..relative.LastIndexOf('/')] : "";
            // A file without a declaration counts as declaring "", which Fits accepts only under
            // SDKBundle.
            var declared = s_namespace.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).DefaultIfEmpty("").ToList();
            foreach (var ns in declared)
                if (!Fits(folder, ns)) wrong.Add($"{relative}: namespace '{ns}'");
        }
        Assert.True(wrong.Count == 0, "files whose namespace does not match their folder:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// "OrvGames.BundlesX" checks that a shared beginning is not enough for the bundle's folder.
    /// </summary>
    [Theory]
    [InlineData("core", "Terraceworks.Core", true)]
    [InlineData("core", "Terraceworks.RefData", false)]
    [InlineData("platform/services", "Terraceworks.Platform.Services", true)]
    [InlineData("SDKBundle/Services", "Terraceworks.Platform.Services", false)]
    [InlineData("SDKBundle/Consent", "OrvGames.Bundles.Internal.Consent", true)]
    [InlineData("SDKBundle", "OrvGames.BundlesX", false)]
    [InlineData("", "Terraceworks", false)]
    public void Folders_accept_only_their_own_namespace(string folder, string ns, bool fits) =>
        Assert.Equal(fits, Fits(folder, ns));

    private static string SolutionRoot()
    {
        // Parent is null at the top of the drive, which ends the climb and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terraceworks.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Terraceworks.sln above " + AppContext.BaseDirectory);
    }
}
