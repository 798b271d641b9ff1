using System.Collections;

namespace Terraceworks.Platform;

/// <summary>Handle of a running routine. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object Waiting;
    internal double WaitUntilTime;
    internal bool WaitIsReal;
    internal long LastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        Name = RoutineName(body);
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public IEnumerator Body { get; private set; }
    /// <summary>The routine method's name ("InitClient"), used to stop routines by name.</summary>
    public string Name { get; private set; }

    /// <summary>Back to the state of a routine just made, on another body (see <see cref="RoutineScheduler.Restart"/>).</summary>
    internal void Reuse(IEnumerator body)
    {
        Stack.Clear();
        Stack.Push(body);
        Body = body;
        Name = RoutineName(body);
        Waiting = null;
        WaitUntilTime = 0;
        WaitIsReal = false;
        LastStepFrame = -1;
        IsDone = WasStopped = Faulted = false;
    }
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; internal set; }
    /// <summary>The routine (or one it waited for) threw.</summary>
    public bool Faulted { get; internal set; }

    // Name by iterator type: a routine started again and again would cut its name out each time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_names = new();

    internal static string RoutineName(IEnumerator body) =>
        body == null ? "" : s_names.GetOrAdd(body.GetType(), static t => NameOf(t));

    private static string NameOf(Type type)
    {
        string n = type.Name;
        // Compiler-made iterator types look like "<InitClient>d__12".
        if (n.Length > 1 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return n;
    }
}
