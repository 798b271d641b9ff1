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

    /// <summary>
    /// Builds the registry on a pool thread ahead of the first template: listing the game's types
    /// takes milliseconds a host can spend while its window opens. A lookup meanwhile waits for it;
    /// a type from an assembly loaded later is found as before (a miss builds again).
    /// </summary>
    public static Task Prefetch() => Task.Run(() =>
    {
        lock (s_gate)
        {
            if (s_byName == null) Build();
        }
    });

    private static void Build()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Components can only live in this assembly or one built on it: the framework's own
            // assemblies hold thousands of types and none of them.
            if (asm.IsDynamic || !IsBuiltOnThis(asm)) continue;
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

    private static readonly string s_ownName = typeof(TypeRegistry).Assembly.GetName().Name;

    private static bool IsBuiltOnThis(Assembly asm)
    {
        if (asm == typeof(TypeRegistry).Assembly) return true;
        foreach (var r in asm.GetReferencedAssemblies())
            if (string.Equals(r.Name, s_ownName, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Prefer(Type candidate, Type existing) =>
        existing.Assembly != typeof(TypeRegistry).Assembly && candidate.Assembly == typeof(TypeRegistry).Assembly;
}
