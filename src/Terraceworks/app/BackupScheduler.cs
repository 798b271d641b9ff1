using Terraceworks.Core;
using Terraceworks.Platform;

namespace Terraceworks.App;

/// <summary>
/// When the save is backed up: just before a new world replaces the current one, and once a day
/// (looked at start-up and at each autosave). The values managers keep in memory are in the save
/// by then, so a backup holds the game as the player sees it. Without a backup service (a save kept in
/// memory) nothing happens.
/// </summary>
public class BackupScheduler : Singleton<BackupScheduler>
{
    private readonly MsgSubscriptions m_msgs = new();

    private static SaveBackups Backups => Engine.Services.Get<SaveBackups>();

    public void Init()
    {
        InitMsg();
        CheckDaily();
    }

    public void InitMsg() => m_msgs.Register(SendType.WorldChanging, OnWorldChanging);

    public void ClearMsg() => m_msgs.Clear();

    public void Clear() => ClearMsg();

    public void OnWorldChanging(object[] objs)
    {
        var backups = Backups;
        if (backups == null) return;
        if (Launch.HasInstance) Launch.Instance.SaveData();
        int world = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
        backups.Create("before-world-" + world.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Takes the daily backup if none is younger than a day, on a worker so no frame waits for the
    /// copy. It runs at start-up, when nothing is buffered yet, and right after the autosave has
    /// written what was, so it saves nothing itself.
    /// </summary>
    public void CheckDaily() => Backups?.TakeDailyInBackground();
}
