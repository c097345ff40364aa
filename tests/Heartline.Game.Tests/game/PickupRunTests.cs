using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The shipped first level played headless through its first rows of money and hearts.</summary>
public class PickupRunTests
{
    [Fact]
    public void Walking_the_centre_line_collects_the_money_row_and_a_heart()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        var boy = Boy.Inst!;
        int love = boy.loveValue;
        w.Driver.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));

        while (boy.Transform.Position.Z < 34f && Time.GameTime < 30f) w.Driver.Step();

        Assert.Equal(1000, boy.MoneyValue);            // a note of 500 and two of 250 on the centre line
        Assert.Equal("DECENT", boy.stateText!.text);   // 1000 of 2000
        Assert.Equal(love + 2, boy.loveValue);         // the centre heart; the side rows were passed by
        Assert.Equal(Boy.BodyForm.putong_shouruo, CurrentBand(boy));
        Assert.True(boy.skin2_1!.ActiveSelf);
        Assert.Single(new[] { boy.skin1_1, boy.skin1_2, boy.skin2_1, boy.skin2_2, boy.skin3_1, boy.skin3_2 }, s => s!.ActiveSelf);
        Assert.True(EffectManager.Inst!.money.list.Count + EffectManager.Inst.money.cacheList.Count >= 1, "no money burst");
        Assert.Equal(love + 2, LoveOnBar());
    }

    private static Boy.BodyForm CurrentBand(Boy boy) => MapItem.FindBand(Map.Inst!.LimitList, boy.loveValue)!.form;

    private static int LoveOnBar() => (int)MathF.Round(LevelUI.Inst!.ccprogresss_Image!.fillAmount * Map.GetMaxValue());
}
