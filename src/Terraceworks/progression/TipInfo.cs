namespace Terraceworks.Progression;

/// <summary>One tip of a group: whether it may be shown now, and what its button looks like.</summary>
public class TipInfo
{
    public TipType tipType;
    public bool canUse = true;

    public void Init(TipType _type) => tipType = _type;

    public string GetSaveKey(string key, int id) => string.Format("{0}_{1}", key, id);

    public virtual void Use() => canUse = false;
    public virtual void Recycle() => canUse = true;
    public virtual void m_Update() { }
    public virtual void Reset() => canUse = true;
    public virtual string GetIconStr(bool isBtnIcon, int _factoryID) => "tip!03";
    public virtual bool IsCanReset() => false;
    public virtual bool IsShowTip() => canUse;
    public virtual void Click() { }
}
