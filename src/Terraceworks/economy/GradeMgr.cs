/*
 * Turns added experience into grades. OnExpAdd feeds the CurExp setter, which may raise CurGrade,
 * and that setter saves the grade, recomputes the threshold and announces the change. Init has to
 * run first, because the threshold is 0 until it does. The grade is stored, but experience starts
 * again from 0 at each Init.
 */
using Terraceworks.Core;
namespace Terraceworks.Economy;

/// <summary>The player's grade and experience. Carried by the game, though nothing awards experience yet.</summary>
public class GradeMgr : Singleton<GradeMgr>
{
    public const int DefaultMaxExp = 100;
    public const int GradeMaxExp = 100;
    public const string GRADE = "Grade";

    public int m_curGrade;
    public int m_maxExp;
    public int m_curExp;

    public int CurGrade
    {
        get => m_curGrade;
        set
        {
            int old = m_curGrade;
            m_curGrade = value;
            LocalSave.SetInt(GRADE, value);
            MaxExpCalculation();
            Send.SendMsg(SendType.GradeChange, new object[] { value - old, m_curGrade });
        }
    }

    public int CurExp
    {
        get => m_curExp;
        set
        {
            int old = m_curExp;
            m_curExp = value;
            // One grade per set at most, whatever is left over.
            if (value >= m_maxExp)
            {
                // Subtract before raising the grade, since CurGrade replaces m_maxExp. At grade 1
                // the threshold is 200, so 250 leaves 50 at grade 2 with a threshold of 300.
                m_curExp = value - m_maxExp;
                CurGrade = m_curGrade + 1;
            }
            Send.SendMsg(SendType.ExpChange, new object[] { value - old, m_curExp, m_maxExp });
        }
    }

    public void Init()
    {
        m_curGrade = LocalSave.GetInt(GRADE, 1);
        MaxExpCalculation();
        m_curExp = 0;
    }

    public void Clear() { }

    public void MaxExpCalculation() => m_maxExp = m_curGrade * GradeMaxExp + DefaultMaxExp;

    public void OnExpAdd(object[] objs)
    {
        if (objs == null || objs.Length == 0 || objs[0] is not int add) return;
        CurExp = m_curExp + add;
    }
}
