using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Platform.UI;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class SafeAdaptTests : GameTest
{
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)", 1080, 2340, -88f)] // tall phone, old level: moves down
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)", 1080, 1920, 0f)]   // 0.5625: an ordinary phone
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)", 1536, 2048, 0f)]   // 0.75: a tablet
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)", 1000, 2000, -88f)] // exactly 0.5 counts as tall
    [InlineData("Android OS 9 / API-28 (PPR1)", 1080, 2340, 0f)]       // level 28 reports its own safe area
    [InlineData("Linux 6.8.0-45-generic", 1080, 2340, 0f)]             // no readable level: nothing moves
    public void Elements_move_only_on_tall_screens_below_level_28(string os, int w, int h, float moved)
    {
        BootEngine();
        var old = SafeAdapt.OsDescription;
        SafeAdapt.OsDescription = () => os;
        try
        {
            Engine.Screen.width = w;
            Engine.Screen.height = h;
            var go = GameObject.Create<RectTransform>("TopBar");
            ((RectTransform)go.transform).anchoredPosition = new Vector2(5, 100);
            go.AddComponent<SafeAdapt>();
            ((RectTransform)go.transform).anchoredPosition.ShouldBe(new Vector2(5, 100 + moved));
        }
        finally { SafeAdapt.OsDescription = old; }
    }

    [Theory]
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)")]
    [InlineData("Android OS 9 / API-28 (PPR1)")] // a misplaced component is reported on new levels too
    [InlineData("Linux 6.8.0-45-generic")]      // and where no level can be read (the desktop)
    public void An_element_without_a_rect_is_logged_and_left_alone(string os)
    {
        BootEngine();
        var old = SafeAdapt.OsDescription;
        SafeAdapt.OsDescription = () => os;
        try
        {
            Engine.Screen.width = 1080;
            Engine.Screen.height = 2340;
            new GameObject("Plain").AddComponent<SafeAdapt>();
            Engine.Logger.Lines.ShouldContain(l => l.Level == LogLevel.Error && l.Text.Contains("Plain"));
        }
        finally { SafeAdapt.OsDescription = old; }
    }
}
