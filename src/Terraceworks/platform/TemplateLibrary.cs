/*
 * Turns YAML resources into Template trees and builds live objects from them. Load finds the file
 * and parses it: ToPlain flattens the YAML into strings, lists and dictionaries, and ReadNode
 * turns those into TemplateNodes. Instantiate then works in passes over one list that BuildInto
 * fills: create all objects, fill their fields, resolve the references put aside meanwhile, and
 * switch off inactive objects. The order matters, because a reference may point to an object or
 * component that comes later in the tree. Parsing uses no instance state; the cache belongs to the
 * instance and is used without a lock.
 */
using System.Collections;
using YamlDotNet.RepresentationModel;

namespace Terraceworks.Platform;

/// <summary>
/// Loads YAML templates by resource path and builds object trees from them.
/// <code>
/// name: Win_MainWindow
/// active: true
/// layer: 5
/// transform: { type: RectTransform, position: [0, 0, 0], rotation: [0, 0, 0], scale: [1, 1, 1] }
/// components:
///   - type: MeshRenderer
///     shape: Box
///     color: "#FF8800"
/// children:
///   - name: Title
/// </code>
/// Bad templates are logged and give null; bad fields are logged and skipped.
/// </summary>
public sealed class TemplateLibrary
{
    /// <summary>
    /// Keyed by the path exactly as given, so two spellings of one path, even if they differ only
    /// in case, are parsed and kept separately.
    /// </summary>
    private readonly Dictionary<string, Template> m_cache = new(StringComparer.Ordinal);

    public Template Load(string path)
    {
        // An empty path gives null with no log line here; Instantiate by path adds its own.
        if (string.IsNullOrEmpty(path)) return null;
        if (m_cache.TryGetValue(path, out var t)) return t;
        var file = Engine.Resources.ResolveFile(path, ".yaml", ".yml", "");
        if (file == null) return null;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) { Log.Error("template " + path + " cannot be read: " + ex.Message); return null; }
        // A template parsed ahead (while the window opened) is used only for the very text read now.
        t = Prefetched != null && Prefetched.TryTake(path, text, out var parsed) ? parsed : Parse(path, text);
        // Only a successful parse is kept, so a missing or broken file is tried again on the next
        // call. Later callers get this same Template, so changing its nodes would change every
        // later build from it.
        if (t != null) m_cache[path] = t;
        return t;
    }

    /// <summary>Templates being parsed on other threads; <see cref="Load"/> takes each one's result once.</summary>
    public TemplatePrefetch Prefetched { get; set; }

    public static Template Parse(string path, string yaml) => Parse(path, yaml, null);

    /// <summary>Parses; with <paramref name="lines"/> the log lines are kept there instead of written (the log belongs to the main thread).</summary>
    internal static Template Parse(string path, string yaml, List<(LogLevel level, string text)> lines)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml ?? ""));
            // Only the first YAML document counts; text after a further "---" is parsed but not
            // used.
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                Report(lines, LogLevel.Error, "template " + path + " is empty or not a mapping");
                return null;
            }
            // One budget is passed by ref through the whole recursion, so the limit holds for the
            // template as a whole and not for each branch.
            int budget = MAX_VALUES;
            var node = ReadNode(path, ToPlain(root, ref budget, 0) as Dictionary<string, object>, DefaultName(path), lines);
            return new Template(path, node);
        }
        catch (Exception ex) when (ex is YamlDotNet.Core.YamlException or InvalidOperationException)
        {
            // The scanner throws either kind on malformed text; a bad template is logged, never thrown.
            Report(lines, LogLevel.Error, $"template {path} is not valid YAML: {Log.Shorten(ex.Message)}");
            return null;
        }
        catch (InvalidTemplateException ex)
        {
            Report(lines, LogLevel.Error, $"template {path} is not a valid template: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// With a list the line is only collected, so a parse on another thread does not touch the
    /// logger; without one it is written at once.
    /// </summary>
    private static void Report(List<(LogLevel level, string text)> lines, LogLevel level, string text)
    {
        if (lines != null) lines.Add((level, text));
        else Engine.Logger.Write(level, text);
    }

    /// <summary>
    /// Values one template may hold, an alias counting again at every use: a few nested aliases
    /// can otherwise stand for billions of values and take all memory.
    /// </summary>
    public const int MAX_VALUES = 100_000;

    /// <summary>Nesting deeper than any object tree needs; the reader recurses.</summary>
    public const int MAX_DEPTH = 200;

    /// <summary>
    /// Carries a broken limit or a bad key out of the ToPlain recursion to Parse, which logs it and
    /// returns null, so it does not reach callers.
    /// </summary>
    private sealed class InvalidTemplateException(string message) : Exception(message);

    /// <summary>
    /// Takes the part after the last slash: "UI/Win_Main" gives "Win_Main", and a path without a
    /// slash is used whole. A "name" key in the template replaces it.
    /// </summary>
    private static string DefaultName(string path)
    {
        var n = path ?? "Template";
        int slash = n.LastIndexOf('/');
        return slash >= 0 ? n[(slash + 1)..] : n;
    }

    /// <summary>
    /// Scalars stay strings, so "5" and "false" arrive as text and are converted later, by ReadNode
    /// or by ValueConverter when the field is set.
    /// </summary>
    private static object ToPlain(YamlNode node, ref int budget, int depth)
    {
        // Each visited node costs one, containers included but mapping keys not: a root holding
        // only "size: [1, 2]" costs four, for the root, the list and two numbers.
        if (--budget < 0)
            throw new InvalidTemplateException($"more than {MAX_VALUES} values once aliases are expanded");
        // The root has depth 0. A child object uses two levels, one for the "children" list and
        // one for its own mapping, so objects can nest only about half as deep as the limit.
        if (depth > MAX_DEPTH)
            throw new InvalidTemplateException($"nested deeper than {MAX_DEPTH} levels (line {node.Start.Line})");
        switch (node)
        {
            case YamlScalarNode s:
                return s.Value;
            case YamlSequenceNode seq:
            {
                var list = new List<object>(seq.Children.Count);
                foreach (var child in seq.Children) list.Add(ToPlain(child, ref budget, depth + 1));
                return list;
            }
            case YamlMappingNode map:
            {
                var dict = new Dictionary<string, object>(map.Children.Count);
                foreach (var (k, v) in map.Children)
                {
                    if (k is not YamlScalarNode key)
                        throw new InvalidTemplateException($"line {k.Start.Line}, column {k.Start.Column}: a key must be plain text");
                    dict[key.Value ?? ""] = ToPlain(v, ref budget, depth + 1);
                }
                return dict;
            }
            default:
                return null;
        }
    }

    private static TemplateNode ReadNode(string path, Dictionary<string, object> map, string defaultName, List<(LogLevel, string)> lines)
    {
        var node = new TemplateNode { Name = defaultName };
        // A child that is not a mapping, such as a bare "- Title", still becomes a node, with the
        // default name and no content.
        if (map == null) return node;
        foreach (var (key, value) in map)
        {
            switch (key)
            {
                case "name": node.Name = value as string ?? defaultName; break;
                // Only the texts "false", "False" and "0" switch a node off; any other value
                // leaves it active.
                case "active": node.Active = !(value is string a && (a == "false" || a == "False" || a == "0")); break;
                // TryParse writes 0 when the value is missing or not a whole number, so the layer
                // is then 0.
                case "layer": int.TryParse(value as string, out node.Layer); break;
                case "tag": node.Tag = value as string; break;
                case "transform":
                    if (value is Dictionary<string, object> tm)
                        foreach (var (tk, tv) in tm)
                        {
                            // The type is kept apart because BuildInto needs it to create the
                            // transform, before Fill sets the other fields.
                            if (tk == "type") node.TransformType = tv as string;
                            else node.TransformFields[tk] = tv;
                        }
                    break;
                case "components":
                    if (value is IList comps)
                        foreach (var c in comps)
                        {
                            // Skips just this component; the node and its other components are
                            // still read.
                            if (c is not Dictionary<string, object> cm || cm.GetValueOrDefault("type") is not string typeName)
                            {
                                Report(lines, LogLevel.Error, $"template {path}: a component of {node.Name} has no type");
                                continue;
                            }
                            var tc = new TemplateComponent { Type = typeName };
                            foreach (var (ck, cv) in cm) if (ck != "type") tc.Fields[ck] = cv;
                            node.Components.Add(tc);
                        }
                    break;
                case "children":
                    if (value is IList kids)
                        foreach (var k in kids) node.Children.Add(ReadNode(path, k as Dictionary<string, object>, "GameObject", lines));
                    break;
                default:
                    Report(lines, LogLevel.Warning, $"template {path}: unknown key '{key}' on {node.Name}");
                    break;
            }
        }
        return node;
    }

    /// <summary>Loads a template by path and builds it under the parent. Null (with an error line) when missing.</summary>
    public GameObject Instantiate(string path, Transform parent = null)
    {
        var t = Load(path);
        if (t == null)
        {
            // Also reached when the file exists but could not be read or parsed, so a more exact
            // error may already stand in the log.
            Log.Error("template not found: " + path);
            return null;
        }
        return Instantiate(t, parent);
    }

    /// <summary>Builds the tree, sets every field, resolves references, then runs the creation hooks.</summary>
    public GameObject Instantiate(Template template, Transform parent = null)
    {
        if (template == null) return null;
        var refs = new List<(object target, string member, string path)>();
        var created = new List<(GameObject, TemplateNode)>();
        // BuildInto marks the root as under construction before anything is attached to it.
        GameObject root = BuildInto(template, template.Root, null, created);
        // BuildInto has called BeginConstruct for the root, so EndConstruct must follow even if
        // filling or resolving throws.
        try
        {
            if (parent != null) root.transform.SetParent(parent, false);
            // Children were built into the tree already; now fill fields.
            foreach (var (go, node) in created) Fill(template, go, node, refs);
            // Runs after every Fill, since only then do all components exist for a reference to
            // find.
            foreach (var (target, member, path) in refs) Resolve(template, root, target, member, path);
            // Comes last, so fields and references are set while the objects are still active.
            foreach (var (go, node) in created) if (!node.Active) go.SetActive(false);
        }
        finally
        {
            Engine.Scene.EndConstruct(root);
        }
        return root;
    }

    /// <summary>
    /// Adds each object to the list before its children, so later passes see parents first. An
    /// unknown transform type is logged and a plain Transform used instead.
    /// </summary>
    private GameObject BuildInto(Template template, TemplateNode node, Transform parent, List<(GameObject, TemplateNode)> created)
    {
        Transform tr = null;
        if (!string.IsNullOrEmpty(node.TransformType) && node.TransformType != "Transform")
        {
            var tt = TypeRegistry.FindComponentType(node.TransformType);
            if (tt != null && typeof(Transform).IsAssignableFrom(tt)) tr = (Transform)Activator.CreateInstance(tt);
            else Log.Error($"template {template.Path}: unknown transform type {node.TransformType} on {node.Name}");
        }
        var go = new GameObject(node.Name, tr ?? new Transform()) { layer = node.Layer };
        if (node.Tag != null) go.tag = node.Tag;
        // The list is empty only for the root, so this runs once per build. It must stay above the
        // Add below.
        if (created.Count == 0) Engine.Scene.BeginConstruct(go);
        if (parent != null) go.transform.SetParent(parent, false);
        created.Add((go, node));
        foreach (var child in node.Children) BuildInto(template, child, go.transform, created);
        return go;
    }

    private void Fill(Template template, GameObject go, TemplateNode node, List<(object, string, string)> refs)
    {
        foreach (var (key, raw) in node.TransformFields)
        {
            switch (key)
            {
                case "position": SetTransform(template, go, "localPosition", raw); break;
                case "rotation": SetTransform(template, go, "localEulerAngles", raw); break;
                case "scale": SetTransform(template, go, "localScale", raw); break;
                default: SetField(template, go.transform, key, raw, refs); break;
            }
        }
        foreach (var tc in node.Components)
        {
            var type = TypeRegistry.FindComponentType(tc.Type);
            // Transform types are refused here because the object already got its transform when
            // it was created.
            if (type == null || typeof(Transform).IsAssignableFrom(type))
            {
                Log.Error($"template {template.Path}: unknown component type {tc.Type} on {node.Name}");
                continue;
            }
            var comp = go.AddComponent(type);
            if (comp == null) continue;
            foreach (var (key, raw) in tc.Fields) SetField(template, comp, key, raw, refs);
        }
    }

    private static void SetTransform(Template template, GameObject go, string member, object raw)
    {
        if (!ValueConverter.SetMember(go.transform, member, raw, out var err))
            Log.Error($"template {template.Path}: {go.name}: {err}");
    }

    private static void SetField(Template template, object target, string key, object raw, List<(object, string, string)> refs)
    {
        if (raw is string s && s.StartsWith('@'))
        {
            var mt = ValueConverter.ReferenceMemberType(target, key);
            if (mt != null && (mt == typeof(GameObject) || typeof(Component).IsAssignableFrom(mt)))
            {
                refs.Add((target, key, s[1..]));
                return;
            }
        }
        if (!ValueConverter.SetMember(target, key, raw, out var err))
            Log.Error($"template {template.Path}: {err}");
    }

    private static void Resolve(Template template, GameObject root, object target, string member, string path)
    {
        var mt = ValueConverter.ReferenceMemberType(target, member);
        // Paths start at the template's root, not at the object that holds the reference; "@"
        // alone or "@." means the root itself.
        Transform t = string.IsNullOrEmpty(path) || path == "." ? root.transform : root.transform.Find(path);
        if (t == null)
        {
            Log.Error($"template {template.Path}: reference '@{path}' for {member} finds no child");
            return;
        }
        // The member's type decides what is stored: the object itself, its transform, or the
        // component of that type found on it.
        object value = mt == typeof(GameObject) ? t.gameObject : typeof(Transform).IsAssignableFrom(mt) ? t : t.gameObject.GetComponent(mt);
        if (value == null) { Log.Error($"template {template.Path}: '@{path}' has no {mt.Name} for {member}"); return; }
        ValueConverter.SetReference(target, member, value);
    }

    /// <summary>
    /// Drops parsed templates only, so the next Load reads the file again; objects already built
    /// and Prefetched are left as they are.
    /// </summary>
    internal void Clear() => m_cache.Clear();
}
