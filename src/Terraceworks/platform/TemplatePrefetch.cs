namespace Terraceworks.Platform;

/// <summary>
/// Templates read and parsed on a pool thread ahead of their first use: at start-up the window takes
/// a while to open and the main thread has nothing else to do, while the largest maps take tens of
/// milliseconds each to parse. One thread works through the list in order, so the start-up's other
/// threads and the main one keep their cores. The library takes a result only for the very text it
/// reads itself, so a file changed meanwhile is parsed again; a template the thread has not reached
/// yet is parsed by the library as usual rather than waited for. Log lines from a parse are written
/// when its result is taken, on the main thread, as a parse there would have written them.
/// </summary>
public sealed class TemplatePrefetch
{
    private sealed class Item
    {
        public string Path;
        // 0 free, 1 taken by the worker, 2 given up by the main thread.
        public int State;
        public readonly TaskCompletionSource<Parsed> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed record Parsed(string Text, Template Template, List<(LogLevel level, string text)> Lines);

    private readonly Dictionary<string, Item> m_items = new(StringComparer.Ordinal);
    private Task m_worker = Task.CompletedTask;

    /// <summary>Starts parsing each path's file under <paramref name="resourcesRoot"/>, in order; a missing file gives nothing.</summary>
    public static TemplatePrefetch Start(string resourcesRoot, IEnumerable<string> paths)
    {
        var prefetch = new TemplatePrefetch();
        var order = new List<Item>();
        foreach (var path in paths)
        {
            if (string.IsNullOrEmpty(path) || prefetch.m_items.ContainsKey(path)) continue;
            var item = new Item { Path = path };
            prefetch.m_items[path] = item;
            order.Add(item);
        }
        // Even finding the files is left to the worker: the main thread is about to open the window.
        if (order.Count > 0) prefetch.m_worker = Task.Run(() => Work(new ResourceStore(resourcesRoot), order));
        return prefetch;
    }

    private static void Work(ResourceStore files, List<Item> order)
    {
        foreach (var item in order)
        {
            if (Interlocked.CompareExchange(ref item.State, 1, 0) != 0) continue;
            try
            {
                var file = files.ResolveFile(item.Path, ".yaml", ".yml", "");
                item.Done.SetResult(file == null ? null : ParseFile(item.Path, file));
            }
            catch (Exception ex) { item.Done.SetException(ex); }
        }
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
    public int Count => m_items.Count;

    /// <summary>The worker has gone through the whole list.</summary>
    internal Task AllParsed => m_worker;

    /// <summary>
    /// The parsed template of <paramref name="path"/> when it was parsed from exactly <paramref name="text"/>
    /// (waiting for it if it is being parsed right now), its log lines written now. Each result is taken once.
    /// </summary>
    public bool TryTake(string path, string text, out Template template)
    {
        template = null;
        if (path == null || !m_items.Remove(path, out var item)) return false;
        // Not reached yet: the caller parses it now instead of waiting behind the others.
        if (Interlocked.CompareExchange(ref item.State, 2, 0) == 0) return false;
        Parsed parsed;
        try { parsed = item.Done.Task.GetAwaiter().GetResult(); }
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
