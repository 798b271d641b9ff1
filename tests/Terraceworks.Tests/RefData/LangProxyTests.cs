/*
 * Checks how a LangProxy drives the Text on its own object: with no key it captures the text
 * already there, with a key it shows what RefLanguage returns, and with no Text it stays idle. The
 * constructor boots the engine before each test, because components, messages and the error log
 * all depend on it.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Platform.UI;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

public class LangProxyTests : GameTest
{
    public LangProxyTests() => BootEngine();

    private static Text Label(string text)
    {
        var go = GameObject.Create<RectTransform>("label");
        var txt = go.AddComponent<Text>();
        txt.text = text;
        return txt;
    }

    [Fact]
    public void A_label_without_a_key_keeps_its_own_text_and_reapplies_it_on_a_language_change()
    {
        var txt = Label("Not much cash");
        // The text has to be set before the proxy is added: with no key of its own, the proxy
        // takes the label's present text as langKey and writes it back on LangChange.
        var proxy = txt.gameObject.AddComponent<LangProxy>();
        Assert.Equal("Not much cash", proxy.langKey);
        txt.text = "scribbled over";
        Send.SendMsg(SendType.LangChange, Send.EMPTY);
        Assert.Equal("Not much cash", txt.text);
        Assert.Empty(Engine.Logger.Errors);
    }

    [Fact]
    public void A_keyed_label_shows_the_text_of_the_current_language()
    {
        D2TableMgr.LoadByTable(RefLanguage.cacheMap, D2TableMgr.LoadTableByText("language", "t\nKey\tCN\nSettings\t设置\n", 2, 3));
        RefLanguage.CurLang = DeviceLanguage.English;
        var go = GameObject.Create<RectTransform>("label");
        go.SetActive(false);
        var txt = go.AddComponent<Text>();
        var proxy = go.AddComponent<LangProxy>();
        proxy.key = "Settings";
        go.SetActive(true); // created from a template: fields are set before it wakes
        Assert.Equal("Settings", txt.text);
        // Setting CurLang is enough to refresh the label; the test sends no message itself.
        RefLanguage.CurLang = DeviceLanguage.ChineseSimplified;
        Assert.Equal("设置", txt.text);
    }

    [Fact]
    public void Without_a_label_the_proxy_does_nothing()
    {
        var proxy = new GameObject("bare").AddComponent<LangProxy>();
        Assert.Null(proxy.txt);
        Send.SendMsg(SendType.LangChange, Send.EMPTY);
    }
}
