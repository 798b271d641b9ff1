/*
 * Drives one on/off row through two delegates, a getter that reads the setting and a setter that
 * stores it, so the row keeps no copy of the state. A click stores the opposite of what the getter
 * returns and then repaints from the getter, so the row shows what was really stored. The
 * constructor paints nothing: the owner has to call Refresh before the row is seen, and pair Bind
 * with Unbind.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>One on/off row of the settings window: the switch shows its state in colour and word.</summary>
public class SettingSwitchView
{
    public const string ON = "ON";
    public const string OFF = "OFF";
    public static readonly Color ON_COLOR = new(0.31f, 0.65f, 0.23f, 1f);
    public static readonly Color OFF_COLOR = new(0.62f, 0.6f, 0.57f, 1f);

    public GameObject ItemGO;
    public Button btnSwitch;
    public Text txtState;
    public RectTransform knob;
    private readonly Func<bool> m_get;
    private readonly Action<bool> m_set;

    public SettingSwitchView(GameObject go, Func<bool> get, Action<bool> set)
    {
        ItemGO = go;
        m_get = get;
        m_set = set;
        btnSwitch = UIFind.Get<Button>(go, "btnSwitch");
        txtState = UIFind.Get<Text>(go, "btnSwitch/Text");
        knob = UIFind.Child(go, "btnSwitch/knob") as RectTransform;
    }

    public void Bind() => btnSwitch?.onClick.AddListener(OnClick);

    public void Unbind() => btnSwitch?.onClick.RemoveListener(OnClick);

    public void OnClick()
    {
        m_set(!m_get());
        Refresh();
    }

    public void Refresh()
    {
        bool on = m_get();
        UIFind.SetText(txtState, on ? ON : OFF);
        var img = btnSwitch?.gameObject.GetComponent<Image>();
        if (img != null) img.color = on ? ON_COLOR : OFF_COLOR;
        // The knob sits at the end the switch points to, the word at the other.
        if (knob != null) knob.anchoredPosition = new System.Numerics.Vector2(on ? 46f : -46f, knob.anchoredPosition.Y);
        // Only x changes, so the template's own height is kept: on puts the word at -30 opposite
        // the knob at 46, off mirrors both.
        if (txtState?.transform is RectTransform label) label.anchoredPosition = new System.Numerics.Vector2(on ? -30f : 30f, label.anchoredPosition.Y);
    }
}
