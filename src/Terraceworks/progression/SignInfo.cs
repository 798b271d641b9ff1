using Terraceworks.RefData;
namespace Terraceworks.Progression;

/// <summary>One day of the sign-in calendar; its state is derived from the day counter and the last date.</summary>
public class SignInfo
{
    public RefSign refSign;
    public SignState signState;

    public SignInfo(RefSign row)
    {
        refSign = row;
        Refresh();
    }

    public void Refresh()
    {
        var mgr = SignMgr.Instance;
        int signDay = mgr.SignDay;
        if (signDay >= refSign.Day) signState = SignState.Signed;
        else if (refSign.Day == signDay + 1) signState = mgr.dayInterval >= 1 ? SignState.CanSign : SignState.SignLock;
        else signState = SignState.SignLock;
    }
}
