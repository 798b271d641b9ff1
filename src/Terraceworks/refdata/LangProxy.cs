using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Core;

namespace Terraceworks.RefData;

/// <summary>Puts a keyed text on the label it sits on, and again whenever the language changes.</summary>
public class LangProxy : Behaviour
{
    /// <summary>The text key, set in the template; empty means the label's own text is the key.</summary>
    public string key = "";
    public string langKey;
    public Text txt;

    protected override void Awake()
    {
        txt = GetComponent<Text>();
        if (txt == null) return;
        langKey = !string.IsNullOrEmpty(key) ? key : txt.text;
        Show();
        // Heard for the label's whole life, and dropped with it.
        Send.RegisterMsg(this, SendType.LangChange, OnLangChange);
    }

    public void OnLangChange(object[] objs) => Show();

    private void Show()
    {
        if (txt == null) return;
        Util.SetTextFormat(txt, RefLanguage.GetLoadedValue(langKey), null);
    }
}
