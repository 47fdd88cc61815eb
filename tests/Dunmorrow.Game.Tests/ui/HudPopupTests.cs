using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Tests.UI;

public class HudPopupTests
{
    [Fact]
    public void A_coin_popup_rises_and_hides_after_its_hold()
    {
        using var r = new HudRig();
        var popup = r.Hud.bigCoinPopups[0];
        float hold = r.Hud.ShowBigCoinCountWon(Vector3.Zero, 12);
        Assert.True(hold > 0f);
        Assert.True(popup.showing);
        Assert.Equal("12", popup.label!.text);
        Assert.True(popup.label.enabled);
        float y0 = popup.transform.localPosition.Y;
        r.Seconds(hold / 2);
        Assert.True(popup.transform.localPosition.Y > y0, "the popup rises");
        r.Seconds(hold);
        Assert.False(popup.showing);
        Assert.False(popup.label.enabled);
    }
}
