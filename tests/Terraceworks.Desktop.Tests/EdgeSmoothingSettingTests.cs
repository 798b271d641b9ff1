using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class EdgeSmoothingSettingTests
{
    [Theory]
    [InlineData(false, null, true, false, false)]
    [InlineData(false, "", true, false, false)]
    [InlineData(false, "on", true, false, false)]
    [InlineData(false, "off", false, false, false)]
    [InlineData(false, " OFF ", false, false, false)]
    [InlineData(false, "0", false, false, false)]
    [InlineData(false, "every-frame", true, true, false)]
    [InlineData(false, " Moving", true, false, true)] // the static layer, and the tiles under the moving things each frame
    [InlineData(true, null, false, false, false)]   // multisampling smooths the edges itself
    [InlineData(true, "on", false, false, false)]
    public void The_setting_switches_the_pass_and_multisampling_always_wins(bool multisampled, string setting, bool wanted, bool everyFrame, bool moving)
    {
        Assert.Equal(wanted, EdgeSmoothing.Wanted(multisampled, setting));
        Assert.Equal(everyFrame, wanted && EdgeSmoothing.WantedEveryFrame(setting));
        Assert.Equal(moving, wanted && EdgeSmoothing.WantedMoving(setting));
    }
}
