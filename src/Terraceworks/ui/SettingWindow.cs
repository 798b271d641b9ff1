using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>The settings: music, sound effects and vibration, each kept in the save as soon as it changes.</summary>
public class SettingWindow : BaseWindowWrapper<SettingWindow>
{
    public Button btnClose;
    public SettingSwitchView music;
    public SettingSwitchView sound;
    public SettingSwitchView vibrate;

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        music = new SettingSwitchView(UIFind.GO(gameObject, "Root/BG/Music"), () => SettingsMgr.Instance.OpenMusic, v => SettingsMgr.Instance.OpenMusic = v);
        sound = new SettingSwitchView(UIFind.GO(gameObject, "Root/BG/Sound"), () => SettingsMgr.Instance.OpenSound, v =>
        {
            SettingsMgr.Instance.OpenSound = v;
            UISound.Play(UISound.CLICK);
        });
        vibrate = new SettingSwitchView(UIFind.GO(gameObject, "Root/BG/Vibrate"), () => SettingsMgr.Instance.OpenVirate, v =>
        {
            SettingsMgr.Instance.OpenVirate = v;
            // A pulse to feel what was switched on.
            SettingsMgr.Instance.PlayVibrate(HapticPulse.LightImpact);
        });
    }

    public override void OnPreOpen()
    {
        music.Refresh();
        sound.Refresh();
        vibrate.Refresh();
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        music.Bind();
        sound.Bind();
        vibrate.Bind();
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(CloseWindow);
        music.Unbind();
        sound.Unbind();
        vibrate.Unbind();
    }
}
