/*
 * Builds one TaskInfo per task row and answers lookups by task id. A TaskValueChange message makes
 * the tasks of the named type reread their saved counter, which may complete them.
 */
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>The tasks; a task completes when its type's counter reaches its Condition.</summary>
public class TaskMgr : Singleton<TaskMgr>
{
    public List<TaskInfo> taskInfoList = new();

    public void Init()
    {
        ProgressionTables.EnsureLoaded(RefTask.cacheMap);
        InitList();
        Send.RegisterMsg(SendType.TaskValueChange, OnTaskValueChange);
    }

    public void Clear() => Send.UnregisterMsg(SendType.TaskValueChange, OnTaskValueChange);

    public void InitList()
    {
        taskInfoList.Clear();
        foreach (var row in RefTask.cacheMap.Values) taskInfoList.Add(new TaskInfo(row));
    }

    public void OnTaskValueChange(object[] objs)
    {
        // Just the type is taken from the message; the new count must already be saved, because
        // Refresh reads it from LocalSave.
        var type = (TaskType)Convert.ToInt32(objs[0], CultureInfo.InvariantCulture);
        // Loops over a copy, so a TaskComplete listener that rebuilds the list cannot break the
        // loop.
        foreach (var task in taskInfoList.ToArray())
            if (task.refTask.TaskType == type) task.Refresh();
    }

    public TaskInfo GetTaskInfo(int taskId)
    {
        foreach (var task in taskInfoList)
            if (task.refTask.TaskId == taskId) return task;
        return null;
    }

    public bool TaskHasComplete(int taskId)
    {
        var task = GetTaskInfo(taskId);
        if (task == null)
        {
            Log.Error("taskinfo is null:" + taskId);
            return false;
        }
        return task.taskState == TaskState.Complete;
    }
}
