using System.Reflection;

namespace Terraceworks.Platform;

/// <summary>Finds component types by name (simple or full) for templates.</summary>
public static class TypeRegistry
{
    private static readonly object s_gate = new();
    private static Dictionary<string, Type> s_byName;

    public static Type FindComponentType(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_gate)
        {
            if (s_byName == null) Build();
            if (s_byName.TryGetValue(name, out var t)) return t;
            // Assemblies loaded after the first lookup (a test assembly, say).
            Build();
            return s_byName.TryGetValue(name, out t) ? t : null;
        }
    }

    private static void Build()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray(); }
            catch { continue; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
                map[t.FullName!] = t;
                // The game's own types win a clash of simple names with anything else.
                if (!map.TryGetValue(t.Name, out var existing) || Prefer(t, existing)) map[t.Name] = t;
            }
        }
        s_byName = map;
    }

    private static bool Prefer(Type candidate, Type existing) =>
        existing.Assembly != typeof(TypeRegistry).Assembly && candidate.Assembly == typeof(TypeRegistry).Assembly;
}
