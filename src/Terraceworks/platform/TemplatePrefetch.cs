namespace Terraceworks.Platform;

/// <summary>
/// Templates read and parsed on pool threads ahead of their first use: at start-up the window takes
/// a while to open and the main thread has nothing else to do, while the largest maps take tens of
/// milliseconds each to parse. The library takes a result only for the very text it reads itself, so a
/// file changed meanwhile is parsed again; log lines from the parse are written when the result is
/// taken, on the main thread, as a parse there would have written them.
/// </summary>
public sealed class TemplatePrefetch
{
    private sealed record Parsed(string Text, Template Template, List<(LogLevel level, string text)> Lines);

    private readonly Dictionary<string, Task<Parsed>> m_work = new(StringComparer.Ordinal);

    /// <summary>Starts parsing each path's file under <paramref name="resourcesRoot"/>; a missing file is skipped.</summary>
    public static TemplatePrefetch Start(string resourcesRoot, IEnumerable<string> paths)
    {
        var prefetch = new TemplatePrefetch();
        var files = new ResourceStore(resourcesRoot);
        foreach (var path in paths)
        {
            if (string.IsNullOrEmpty(path) || prefetch.m_work.ContainsKey(path)) continue;
            var file = files.ResolveFile(path, ".yaml", ".yml", "");
            if (file == null) continue;
            prefetch.m_work[path] = Task.Run(() => ParseFile(path, file));
        }
        return prefetch;
    }

    private static Parsed ParseFile(string path, string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var lines = new List<(LogLevel, string)>();
        return new Parsed(text, TemplateLibrary.Parse(path, text, lines), lines);
    }

    /// <summary>Templates not yet taken.</summary>
    public int Count => m_work.Count;

    /// <summary>Every parse still held has finished.</summary>
    internal Task AllParsed => Task.WhenAll(m_work.Values);

    /// <summary>
    /// The parsed template of <paramref name="path"/> when it was parsed from exactly <paramref name="text"/>
    /// (waiting for it if it is still being parsed), its log lines written now. Each result is taken once.
    /// </summary>
    public bool TryTake(string path, string text, out Template template)
    {
        template = null;
        if (path == null || !m_work.Remove(path, out var work)) return false;
        Parsed parsed;
        try { parsed = work.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            // A parse that threw off the main thread is done again here, where its failure is seen as usual.
            Log.Warning("template " + path + " could not be parsed ahead: " + ex.Message);
            return false;
        }
        if (parsed == null || !string.Equals(parsed.Text, text, StringComparison.Ordinal)) return false;
        foreach (var (level, line) in parsed.Lines) Engine.Logger.Write(level, line);
        template = parsed.Template;
        return true;
    }
}
