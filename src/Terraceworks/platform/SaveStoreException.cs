namespace Terraceworks.Platform;

/// <summary>The save store cannot be used; the message says what is wrong and where the file is.</summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message, string path, Exception inner = null, bool inUseByAnotherCopy = false) : base(message, inner)
    {
        Path = path;
        InUseByAnotherCopy = inUseByAnotherCopy;
    }

    public string Path { get; }

    /// <summary>Another running copy of the game holds this save (its log and files are not ours to touch).</summary>
    public bool InUseByAnotherCopy { get; }
}
