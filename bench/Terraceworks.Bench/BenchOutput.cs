namespace Terraceworks.Bench;

/// <summary>
/// Where benchmarks put their pictures and files: the folder given with --out (or TW_BENCH_SHOTS),
/// else a fresh temporary folder of this run, so two runs (or two users) never write over each other.
/// </summary>
public static class BenchOutput
{
    private static string s_folder;

    /// <summary>Set from --out before any benchmark runs.</summary>
    public static string Given { get; set; }

    public static string Folder
    {
        get
        {
            if (s_folder != null) return s_folder;
            var given = Given ?? Environment.GetEnvironmentVariable("TW_BENCH_SHOTS");
            s_folder = !string.IsNullOrEmpty(given) ? Path.GetFullPath(given) : Directory.CreateTempSubdirectory("tw-bench-").FullName;
            Directory.CreateDirectory(s_folder);
            return s_folder;
        }
    }

    public static string PathOf(string name) => Path.Combine(Folder, name);
}
