/*
 * Shows one calendar day from a SignInfo and lets the player sign it. The sign state picks which
 * of three elements is visible, and a click goes to SignMgr, after which the view reads the same
 * SignInfo again to learn whether the signing took place. The owner reuses views by calling
 * SetData and ClearData.
 */
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>One day of the sign-in calendar: signed, to sign today, or still locked.</summary>
public class SignItemView
{
    public GameObject signGo;
    public SignInfo signInfo;
    public GameObject imgGet;
    public Button btnCanGet;
    public Button btnLock;
    public Text txtDay;
    public Text txtReward;

    public SignItemView(GameObject go)
    {
        signGo = go;
        imgGet = UIFind.GO(go, "imgGet");
        btnCanGet = UIFind.Get<Button>(go, "btnCanGet");
        btnLock = UIFind.Get<Button>(go, "btnLock");
        txtDay = UIFind.Get<Text>(go, "txtDay");
        txtReward = UIFind.Get<Text>(go, "txtReward");
        // Attached once for the life of the view. Reuse for another day needs no new listener,
        // because the handler reads signInfo at the time of the click.
        btnCanGet?.onClick.AddListener(OnCanGetClick);
    }

    public void SetData(SignInfo info)
    {
        signInfo = info;
        UIFind.SetActive(signGo, true);
        Refresh();
    }

    public void Refresh()
    {
        var info = signInfo;
        if (info == null) return;
        UIFind.SetActive(btnCanGet, info.signState == SignState.CanSign);
        UIFind.SetActive(btnLock, info.signState == SignState.SignLock);
        UIFind.SetActive(imgGet, info.signState == SignState.Signed);
        UIFind.SetText(txtReward, info.refSign.RewardNum.ToString(CultureInfo.InvariantCulture));
        UIFind.SetText(txtDay, "Day " + info.refSign.Day.ToString(CultureInfo.InvariantCulture));
    }

    public void OnCanGetClick()
    {
        var info = signInfo;
        // A cleared view has no info, and a day that is locked or already signed must not be sent
        // to the manager.
        if (info == null || info.signState != SignState.CanSign) return;
        SignMgr.Instance.TrySign(info.refSign.Day);
        // TrySign's outcome is read from the state of the info object held since before the call,
        // so the sound and the flying coins come only for a signing that succeeded.
        if (info.signState == SignState.Signed)
        {
            UISound.Play(UISound.REWARD);
            Core.Send.SendMsg(Core.SendType.ShowFlyCoin, new object[] { Economy.CurrencyType.Cash, UIFind.CanvasPoint(signGo.transform), 10 });
        }
        Refresh();
    }

    public void ClearData()
    {
        signInfo = null;
        UIFind.SetActive(signGo, false);
    }
}
