using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class EdgeSmoothingSettingTests
{
    [Theory]
    [InlineData(false, null, true, false)]
    [InlineData(false, "", true, false)]
    [InlineData(false, "on", true, false)]
    [InlineData(false, "off", false, false)]
    [InlineData(false, " OFF ", false, false)]
    [InlineData(false, "0", false, false)]
    [InlineData(false, "every-frame", true, true)]
    [InlineData(true, null, false, false)]   // multisampling smooths the edges itself
    [InlineData(true, "on", false, false)]
    public void The_setting_switches_the_pass_and_multisampling_always_wins(bool multisampled, string setting, bool wanted, bool everyFrame)
    {
        Assert.Equal(wanted, EdgeSmoothing.Wanted(multisampled, setting));
        Assert.Equal(everyFrame, wanted && EdgeSmoothing.WantedEveryFrame(setting));
    }
}
