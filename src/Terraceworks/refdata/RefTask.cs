/*
 * Reads a task row into fields through RefBase's getters. RefDataMgr.Init leaves this table out,
 * so cacheMap starts empty and GetRef logs an error and returns null until something fills it.
 */
namespace Terraceworks.RefData;

/// <summary>A task (not loaded at start-up).</summary>
public class RefTask : RefBase
{
    public static Dictionary<int, RefTask> cacheMap = new();

    public int TaskId;
    public TaskType TaskType;
    public int Condition;

    public override string GetFirstKeyName() => "TaskId";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        TaskId = GetInt("TaskId");
        TaskType = (TaskType)GetEnum("TaskType", typeof(TaskType));
        Condition = GetInt("Condition");
    }

    public static RefTask GetRef(int key) => Lookup(cacheMap, key);
}
