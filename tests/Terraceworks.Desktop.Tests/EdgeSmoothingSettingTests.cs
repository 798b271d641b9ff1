using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class EdgeSmoothingSettingTests
{
    [Theory]
    [InlineData(false, null, true, false, false, true)]      // the static layer and the moving things' rims
    [InlineData(false, "", true, false, false, true)]
    [InlineData(false, "on", true, false, false, true)]
    [InlineData(false, "off", false, false, false, false)]
    [InlineData(false, " OFF ", false, false, false, false)]
    [InlineData(false, "0", false, false, false, false)]
    [InlineData(false, "Layer", true, false, false, false)]  // the static layer alone
    [InlineData(false, "every-frame", true, true, false, false)]
    [InlineData(false, " Moving", true, false, true, false)] // the static layer, and the tiles under the moving things each frame
    [InlineData(true, null, false, false, false, false)]     // multisampling smooths the edges itself
    [InlineData(true, "on", false, false, false, false)]
    public void The_setting_switches_the_pass_and_multisampling_always_wins(bool multisampled, string setting, bool wanted, bool everyFrame, bool moving, bool rims)
    {
        Assert.Equal(wanted, EdgeSmoothing.Wanted(multisampled, setting));
        Assert.Equal(everyFrame, wanted && EdgeSmoothing.WantedEveryFrame(setting));
        Assert.Equal(moving, wanted && EdgeSmoothing.WantedMoving(setting));
        Assert.Equal(rims, wanted && EdgeSmoothing.WantedRims(setting));
    }
}
