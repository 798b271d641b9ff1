using System.Diagnostics;

namespace Terraceworks.Tests.Saves;

/// <summary>The store writer started as a child process: a second program on the same save file.</summary>
public static class StoreChild
{
    public static Process Start(params string[] args)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Terraceworks.StoreWriter.dll");
        if (!File.Exists(writer)) throw new FileNotFoundException("the store writer was not built beside the tests", writer);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Starts a child that holds a write transaction on the file until <see cref="Release"/>.</summary>
    public static Process Hold(string path, bool exclusive = false)
    {
        var p = exclusive ? Start("hold", path, "exclusive") : Start("hold", path);
        var line = p.StandardOutput.ReadLine();
        if (line != "held")
        {
            p.Kill();
            throw new InvalidOperationException("the child did not take the lock: " + line + " " + p.StandardError.ReadToEnd());
        }
        return p;
    }

    public static void Release(Process p)
    {
        p.StandardInput.WriteLine("go");
        p.StandardInput.Flush();
        if (!p.WaitForExit(10000)) p.Kill();
    }
}
