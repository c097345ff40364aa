using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The player's feedback over the play: the money bar, the floating numbers and the one-time hints.</summary>
public class FeedbackTests
{
    [Theory]
    [InlineData(3000, 1f)]     // past the maximum: a full bar, not one sticking out of its frame
    [InlineData(1000, 0.5f)]
    [InlineData(-500, 0f)]     // below zero: empty
    public void The_money_fill_stays_inside_its_frame_while_the_bar_keeps_the_raw_scale(int money, float shown)
    {
        using var w = new TestWorld();
        var boy = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Character/Boy")!).GetComponent<Boy>()!;
        w.Driver.Step();
        boy.GetMoney(money, false);
        w.Driver.Step();
        var mask = boy.moneyMask!;
        Assert.Equal(1.24f * money / 2000f, mask.LocalScale.X, 3);   // the game's own scale is untouched
        var fill = mask.Find("fill")!;
        float full = 1.24f * boy.money!.LossyScale.X;                  // what a full bar measures in the world
        Assert.Equal(shown * full, MathF.Abs(fill.LossyScale.X), 2);
        // the fill grows from the bar's left end
        float left = (mask.Position - boy.money.Position).X;
        Assert.True(fill.Position.X - left >= -1e-3f, "the fill starts left of its frame");
    }

    [Fact]
    public void Pickup_numbers_show_what_reaches_him_and_each_hint_shows_once()
    {
        using var w = new TestWorld();
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 6, -6.4f);
        cam.Transform.EulerAngles = new Vector3(25, 0, 0);
        cam.AddComponent<Heartline.Engine.Camera>();
        var canvas = EndingFixture.Canvas();
        var map = EndingFixture.Level(8);
        var boy = EndingFixture.Player(4, level: map);
        var girl = EndingFixture.Girl(boy);
        girl.boy = boy;
        w.Driver.Step(2);
        var hud = LevelUI.Inst!;
        Assert.NotNull(hud.GetComponent<PopupNumbers>());
        int Shown() => hud.GetComponentsInChildren<Text>().Count(t => t.GameObject.Name == "popup");

        PopupNumbers.ForUnit(girl, new Vector3(0, 0, 3), 2, money: false);   // love she touches is lost
        Assert.Equal(0, Shown());
        PopupNumbers.ForUnit(girl, new Vector3(0, 0, 3), 500, money: true);  // money she passes on to him
        PopupNumbers.ForUnit(boy, new Vector3(1, 0, 3), -5, money: false);
        Assert.Equal(2, Shown());
        Assert.Contains(hud.GetComponentsInChildren<Text>(), t => t.text == "+500");
        Assert.Contains(hud.GetComponentsInChildren<Text>(), t => t.text == "-5");
        Assert.Same(PopupNumbers.Label(12), PopupNumbers.Label(12));           // prepared once
        w.Driver.RunSeconds(1.2f);
        Assert.Equal(0, Shown());

        // the hints: shown under the level label for a few seconds, and never again in the run
        var hint = hud.Transform.Find("hint")!.GameObject;
        var label = hint.Transform.Find("text")!.GameObject.GetComponent<Text>()!;
        Assert.False(hint.ActiveSelf);
        LevelUI.ShowHint("@1052");
        Assert.True(hint.ActiveSelf);
        Assert.Equal("Drag left and right to tilt the swing", label.text);
        w.Driver.RunSeconds(4f);
        Assert.False(hint.ActiveSelf);
        LevelUI.ShowHint("@1052");
        Assert.False(hint.ActiveSelf);
        GC.KeepAlive(canvas);
    }
}

/// <summary>Where the hint banner sits as the window changes shape.</summary>
public class HintPlaceTests
{
    [Fact]
    public void The_hint_sits_under_the_label_on_a_tall_screen_and_at_the_bottom_of_a_wide_window()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        var canvas = EndingFixture.Canvas();
        var scaler = canvas.GetComponent<Canvas>()!; // as the game scene's
        (scaler.referenceResolution, scaler.matchWidthOrHeight, scaler.minimumSize) = (new Vector2(1080, 1920), 0.5f, new Vector2(720, 1200));
        var map = EndingFixture.Level(8);
        EndingFixture.Player(4, level: map);
        w.Driver.Step(2);
        var hint = LevelUI.Inst!.Transform.Find("hint")!.GetComponent<RectTransform>()!;
        LevelUI.ShowHint("@1052");
        w.Driver.Step(30); // past its pop
        Rect Now() => hint.ScreenRect;

        // Tall, then wide, then tall again: each shape lays it out afresh, with nothing left of the last.
        foreach (var (width, height, atBottom) in new[] { (540, 960, false), (1280, 720, true), (1920, 1080, true), (540, 960, false) })
        {
            Screen.SetSize(width, height);
            w.Driver.Step(2);
            var r = Now();
            Assert.True(r.Width > 1f, $"{width}x{height}: no banner on screen");
            Assert.InRange(r.X, 0f, width - r.Width);
            // the canvas counts up from the bottom edge
            if (atBottom) Assert.InRange(r.Y, 1f, height * 0.1f);
            else Assert.InRange(r.Y + r.Height, height * 0.75f, height * 0.9f);
        }
        GC.KeepAlive(canvas);
    }
}
