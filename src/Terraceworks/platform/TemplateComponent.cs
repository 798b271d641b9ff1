namespace Terraceworks.Platform;

/// <summary>A component of a template node: its type name and field values (plain YAML values).</summary>
public sealed class TemplateComponent
{
    public string Type;
    public Dictionary<string, object> Fields = new();
}
