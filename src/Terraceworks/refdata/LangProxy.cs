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
        Send.RegisterMsg(SendType.LangChange, OnLangChange);
    }

    public void OnLangChange(object[] objs) => Show();

    private void Show()
    {
        if (txt == null) return;
        // Without a language table every text is its own key; asking would only log one line per label.
        var shown = RefLanguage.cacheMap.Count > 0 ? RefLanguage.GetValue(langKey) : langKey;
        Util.SetTextFormat(txt, shown, null);
    }
}
