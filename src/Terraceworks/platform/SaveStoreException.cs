namespace Terraceworks.Platform;

/// <summary>The save store cannot be used; the message says what is wrong and where the file is.</summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message, string path, Exception inner = null) : base(message, inner) { Path = path; }
    public string Path { get; }
}
