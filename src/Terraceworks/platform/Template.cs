namespace Terraceworks.Platform;

/// <summary>A parsed template: a tree of objects to build, loaded from a YAML resource.</summary>
public sealed class Template
{
    public Template(string path, TemplateNode root) { Path = path; Root = root; }
    public string Path { get; }
    public TemplateNode Root { get; }

    /// <summary>Every child path below the root ("Panel/Title"), for scene-contract checks.</summary>
    public IEnumerable<string> ChildPaths()
    {
        var stack = new Stack<(TemplateNode node, string path)>();
        foreach (var c in Root.Children) stack.Push((c, c.Name));
        while (stack.Count > 0)
        {
            var (n, p) = stack.Pop();
            yield return p;
            foreach (var c in n.Children) stack.Push((c, p + "/" + c.Name));
        }
    }
}
