namespace Terraceworks.Platform;

/// <summary>One object of a template: its name, switches, transform values, components and children.</summary>
public sealed class TemplateNode
{
    public string Name = "GameObject";
    public bool Active = true;
    public int Layer;
    public string Tag;
    /// <summary>Transform type name (empty: a plain transform).</summary>
    public string TransformType;
    /// <summary>Transform values: position, rotation (Euler degrees), scale, and any field of the transform type.</summary>
    public Dictionary<string, object> TransformFields = new();
    public List<TemplateComponent> Components = new();
    public List<TemplateNode> Children = new();
}
