/*
 * Ties one task row to the saved counter of its type and to a saved completion flag. Refresh
 * reloads both, and the CurValue setter calls CompleteTask when a Doing task reaches its
 * Condition.
 */
using Terraceworks.RefData;
using Terraceworks.Core;
namespace Terraceworks.Progression;

/// <summary>A counter of the player's activity that completes, once, at its threshold.</summary>
public class TaskInfo
{
    public const string TASK_COMPLETE = "TaskComplete";

    public RefTask refTask;
    public TaskState taskState;
    private int m_curValue;

    public TaskInfo(RefTask row)
    {
        refTask = row;
        Refresh();
    }

    public int CurValue
    {
        get => m_curValue;
        set
        {
            m_curValue = value;
            if (taskState == TaskState.Doing && value >= refTask.Condition) CompleteTask();
        }
    }

    public void Refresh()
    {
        taskState = LocalSave.GetBool(TASK_COMPLETE + refTask.TaskId, false) ? TaskState.Complete : TaskState.Doing;
        CurValue = LocalSave.GetInt(refTask.TaskType, 0);
    }

    public void CompleteTask()
    {
        // Saved before Refresh, which would otherwise find the task still Doing and complete it
        // again without end.
        LocalSave.SetBool(TASK_COMPLETE + refTask.TaskId, true);
        Refresh();
        Send.SendMsg(SendType.TaskComplete, new object[] { refTask.TaskId });
    }
}
