namespace Terraceworks.Platform;

/// <summary>
/// Loads game data by path relative to the Resources folder ("refdata/RefFloor", "ui/Win_MainWindow").
/// Text is read from files; other kinds (sprites, sounds) come from loaders the host or game registers.
/// A missing resource gives null; the caller logs.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_textExtensions = { "", ".txt", ".tsv", ".yaml", ".yml", ".json", ".bytes" };
    private readonly Dictionary<string, string> m_textCache = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object>> m_loaders = new();
    private readonly Dictionary<(Type, string), object> m_objectCache = new();

    public ResourceStore(string root) { Root = root; }

    /// <summary>The folder resources are read from.</summary>
    public string Root { get; }

    /// <summary>The file behind a path, or null.</summary>
    public string ResolveFile(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || Root == null) return null;
        var clean = path.Replace('\\', '/').TrimStart('/');
        if (clean.Contains("..")) return null; // resources never climb out of their folder
        var exts = extensions != null && extensions.Length > 0 ? extensions : s_textExtensions;
        foreach (var ext in exts)
        {
            var file = System.IO.Path.Combine(Root, clean + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public string LoadText(string path)
    {
        if (path == null) return null;
        if (m_textCache.TryGetValue(path, out var cached)) return cached;
        var file = ResolveFile(path);
        if (file == null) return null;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex)
        {
            Log.Error("resource " + path + " cannot be read: " + ex.Message);
            return null;
        }
        m_textCache[path] = text;
        return text;
    }

    public byte[] LoadBytes(string path)
    {
        var file = ResolveFile(path);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception ex) { Log.Error("resource " + path + " cannot be read: " + ex.Message); return null; }
    }

    public bool Exists(string path) => ResolveFile(path) != null;

    /// <summary>Lists resource paths (without extension) under a folder.</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = System.IO.Path.Combine(Root ?? "", folder ?? "");
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
            yield return rel[..^extension.Length];
        }
    }

    /// <summary>Registers how resources of a kind are made from a path (for sprites, sounds…).</summary>
    public void RegisterLoader<T>(Func<string, T> loader) where T : class => m_loaders[typeof(T)] = p => loader(p);

    public T Load<T>(string path) where T : class
    {
        if (path == null) return null;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (typeof(T) == typeof(Template)) return Engine.Templates.Load(path) as T;
        var key = (typeof(T), path);
        if (m_objectCache.TryGetValue(key, out var o)) return o as T;
        if (!m_loaders.TryGetValue(typeof(T), out var loader)) return null;
        object made;
        try { made = loader(path); }
        catch (Exception ex) { Log.Error("resource " + path + " failed to load: " + ex.Message); made = null; }
        if (made != null) m_objectCache[key] = made;
        return made as T;
    }
}
