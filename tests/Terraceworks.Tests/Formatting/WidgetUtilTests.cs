/*
 * Checks the Util helpers that write to UI widgets: labels, sprites, colours and event triggers.
 * Tests mostly create a widget through the Widget helper, call a setter and read the widget back.
 * Sprite loading also reports through the engine's error log.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.Formatting;

public class WidgetUtilTests : GameTest
{
    public WidgetUtilTests() => BootEngine();

    /// <summary>
    /// The widget goes on an object made with a RectTransform, the transform that UI layout uses.
    /// </summary>
    private static T Widget<T>() where T : Component, new() => GameObject.Create<RectTransform>(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void Text_setters_fill_the_label()
    {
        var txt = Widget<Text>();
        Util.SetTextFormat(txt, "Lv {0}/{1}", new object[] { 3, 25 });
        Assert.Equal("Lv 3/25", txt.text);
        Util.SetText(txt, 1.25f);
        Assert.Equal("1.25", txt.text);
        Util.SetText(txt, 1f / 3f); // a single's own seven digits, not the longer round-trip form
        Assert.Equal("0.3333333", txt.text);
        Util.SetText(txt, new DateTime(2026, 3, 4));
        Assert.Equal("2026-3-4", txt.text);
        // A null label is skipped without an exception, even with null arguments.
        Util.SetTextFormat(null, "x", null);
    }

    [Fact]
    public void SetSprite_assigns_the_sprite_or_logs_and_clears_it()
    {
        var img = Widget<Image>();
        Util.SetSprite(img, "coin", "UI", false);
        Assert.NotNull(img.sprite);
        Assert.Empty(Engine.Logger.Errors);
        // The image still holds the coin, so the null afterwards shows that a failed load clears
        // the old sprite. The loader logs first, then the setter.
        Util.SetSprite(img, "zzqx", "UI", false);
        Assert.Null(img.sprite);
        Assert.Equal(new[] { "Load_UISprite: sprite = Atlas/UI/zzqx, failed!", "Sprite is null UI/zzqx" }, Engine.Logger.Errors.Select(l => l.Text));
    }

    [Fact]
    public void Colour_setters_keep_what_they_do_not_change()
    {
        var img = Widget<Image>();
        img.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // The colour passed in has alpha 1, but the image keeps its own 0.4.
        Util.SetRGB(img, new Color(1, 0, 0, 1));
        Assert.Equal(new Color(1, 0, 0, 0.4f), img.color);
        Util.SetAlpha(img, 0.9f);
        Assert.Equal(new Color(1, 0, 0, 0.9f), img.color);
    }

    [Fact]
    public void Trigger_listeners_are_added_to_their_entry_and_removed()
    {
        var trigger = new GameObject("t").AddComponent<EventTrigger>();
        // Kept in a variable because removal has to be given the same delegate that was added.
        Action<PointerEventData> cb = _ => { };
        Util.AddListener(trigger, EventTriggerType.PointerEnter, cb);
        Assert.True(trigger.Has(EventTriggerType.PointerEnter));
        Util.RemoveListener(trigger, EventTriggerType.PointerEnter, cb);
        // Removing the last listener of a type also makes Has report false for it.
        Assert.False(trigger.Has(EventTriggerType.PointerEnter));
    }
}
