using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The shipped level played headless to its end: the gates decide, the result screen opens, its button loads a level.</summary>
public class FinaleRunTests
{
    private static Boy Boot(TestWorld w)
    {
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(10);
        w.Driver.Tap(new Vector2(270, 400));
        var boy = Boy.Inst!;
        Assert.True(boy.Walking);
        return boy;
    }

    private static CheakState Gate(string name) => GameManger.Level!.Transform.Find("Finale/" + name)!.GetComponent<CheakState>()!;

    /// <summary>Runs until the result screen has had its first frame.</summary>
    private static GameResult RunToResult(TestWorld w, float seconds = 120f)
    {
        EndingFixture.StepUntil(w.Driver, () => GameResult.Inst != null, seconds, "the result screen");
        w.Driver.Step();
        return GameResult.Inst!;
    }

    private static void Click(TestWorld w, Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.IsActiveAndEnabled, $"{button.Name} is not shown");
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Same(button, EventSystem.SelectableAt(at));
        w.Driver.Tap(at);
    }

    /// <summary>Steers toward the lane's x with short drags whenever he can be steered, until the screen opens.</summary>
    private static GameResult HoldLaneToResult(TestWorld w, Boy boy, float lane)
    {
        for (int i = 0; i < 60 * 120 && GameResult.Inst == null; i++)
        {
            float dx = lane - boy.Transform.Position.X;
            if (MathF.Abs(dx) > 0.1f && boy.CanSteer)
            {
                w.Driver.PointerDown(new Vector2(270, 400));
                w.Driver.PointerMove(new Vector2(270 + dx * 30, 400));
                w.Driver.PointerUp();
            }
            else w.Driver.Step();
        }
        return RunToResult(w, 1f);
    }

    [Theory]
    [InlineData(-1.8f, "CheckGateLast", Peaple.State.Kiss, true)]   // hearts on the left and the +4 door: every goal reached
    [InlineData(0f, "CheckGate3", Peaple.State.Dance, true)]        // the middle falls short of the last goal: a dance, still a win
    [InlineData(1.8f, "CheckGate1", Peaple.State.Defeat, false)]    // heartbreaks on the right: kicked at the first gate
    public void Map1_played_along_a_lane_ends_at_its_gate_and_the_screen_button_starts_the_level_again(float lane, string endGate, Peaple.State pose, bool win)
    {
        using var w = new TestWorld();
        var boy = Boot(w);
        var level = GameManger.Level;
        var screen = HoldLaneToResult(w, boy, lane);

        Assert.Equal(win, screen.iswin);
        Assert.True(LevelUI.Inst == null, "the HUD stayed over the result screen");
        Assert.True(Gate(endGate).Used);
        Assert.Equal(pose, boy.state);
        Assert.False(boy.Walking);
        float gateZ = Gate(endGate).Transform.Position.Z;
        Assert.InRange(boy.Transform.Position.Z, gateZ - 8f, gateZ - 5f); // stopped before its closed leaves
        Assert.Equal(win ? 1002 : 0, PlayerPrefs.GetInt(UserData.LevelKey, 0));
        Assert.Equal(win, screen.ccwin!.ActiveSelf);
        Assert.Equal(!win, screen.ccfail!.ActiveSelf);

        Click(w, win ? screen.ccnext_Button : screen.ccfailreplay_Button);
        Assert.True(GameResult.Inst == null);
        Assert.NotSame(level, GameManger.Level);
        w.Driver.Step();
        Assert.NotNull(LevelUI.Inst);
        Assert.True(Boy.Inst!.Walking, "the new level did not start at once");
        Assert.InRange(Boy.Inst.Transform.Position.Z, 0f, 0.5f); // back at the start
    }
}
