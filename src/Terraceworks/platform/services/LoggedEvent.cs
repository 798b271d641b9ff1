namespace Terraceworks.Platform.Services;

/// <summary>One line of the local event log: who sent it, what kind, its id or name, and the JSON line itself.</summary>
public readonly record struct LoggedEvent(string Source, string Kind, string Name, string Json);
