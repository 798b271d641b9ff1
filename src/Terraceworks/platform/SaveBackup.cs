namespace Terraceworks.Platform;

/// <summary>One copy of the save in the backups folder: its file, when it was taken (UTC) and why.</summary>
public sealed record SaveBackup(string Path, DateTime TakenUtc, string Reason)
{
    public string FileName => System.IO.Path.GetFileName(Path);
}
