/*
 * Keeps a running score in memory and a best score in the save, which Init loads and the Score
 * setter raises whenever the score passes it.
 */
using Terraceworks.Core;
using Terraceworks.RefData;
namespace Terraceworks.Economy;

/// <summary>Score and best score; kept for the manager family, nothing in the game scores yet.</summary>
public class ScoreMgr : Singleton<ScoreMgr>
{
    public int m_score;
    public int m_bestScore;

    public int Score
    {
        get => m_score;
        set
        {
            int old = m_score;
            m_score = value;
            // Strictly greater, so equalling the best writes nothing and sends no TaskValueChange.
            // The best is already updated when ScoreChange goes out.
            if (value > m_bestScore) BestScore = value;
            Send.SendMsg(SendType.ScoreChange, new object[] { value - old, m_score });
        }
    }

    public int BestScore
    {
        get => m_bestScore;
        set
        {
            m_bestScore = value;
            LocalSave.SetInt(TaskType.BestScore, value);
            Send.SendMsg(SendType.TaskValueChange, new object[] { TaskType.BestScore });
        }
    }

    public void Init() => m_bestScore = LocalSave.GetInt(TaskType.BestScore, 0);

    public void Clear() { }
}
