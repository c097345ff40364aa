using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The shipped level played headless to its end: the gates decide, the result screen opens, its button loads a level.</summary>
public class FinaleRunTests
{
    private static readonly string[] GateOrder = { "CheckGate1", "CheckGate2", "CheckGate3", "CheckGateLast" };

    private static Boy Boot(TestWorld w) => EndingFixture.StartMap1(w);

    private static Transform Finale(string name) => GameManger.Level!.Transform.Find("Finale/" + name)!;
    private static CheakState Gate(string name) => Finale(name).GetComponent<CheakState>()!;

    /// <summary>Steers toward x with a short drag whenever he can be steered, one frame at a time, until done.</summary>
    private static void SteerUntil(TestWorld w, Boy boy, float x, Func<bool> done, float seconds, string what)
    {
        EndingFixture.StepUntil(w.Driver, () =>
        {
            float dx = x - boy.Transform.Position.X;
            if (MathF.Abs(dx) > 0.1f && boy.CanSteer && boy.Walking)
            {
                w.Driver.PointerDown(new Vector2(270, 400));
                w.Driver.PointerMove(new Vector2(270 + dx * 30, 400));
                w.Driver.PointerUp();
            }
            return done();
        }, seconds, what);
    }

    /// <summary>Where the row of check gates should end the level for this love value, gate by gate with the map's goals.</summary>
    private static CheakState ExpectedEnd(int love)
    {
        var goals = Map.Inst!.winValueList;
        int next = 0;
        foreach (var name in GateOrder)
        {
            var gate = Gate(name);
            if (gate.IsJustWin || love < goals[next++]) return gate;
        }
        throw new InvalidOperationException("no gate ends the level");
    }

    private static GameResult RunToResult(TestWorld w, float seconds = 30f)
    {
        EndingFixture.StepUntil(w.Driver, () => GameResult.Inst != null, seconds, "the result screen");
        w.Driver.Step();
        return GameResult.Inst!;
    }

    private static void AssertEndedAt(Boy boy, GameResult screen, CheakState gate)
    {
        foreach (var name in GateOrder)
        {
            bool reached = Gate(name).Transform.Position.Z <= gate.Transform.Position.Z;
            Assert.Equal(reached, Gate(name).Used);
        }
        Assert.Equal(gate.IsJustWin || gate.LimitIsWin, screen.iswin);
        // The kick leaves him in his defeated pose until her kick lands.
        var pose = gate.Action == Peaple.State.Kick ? new[] { Peaple.State.Defeat, Peaple.State.Kick } : new[] { gate.Action };
        Assert.Contains(boy.state, pose);
        Assert.False(boy.Walking);
        float z = gate.Transform.Position.Z;
        Assert.InRange(boy.Transform.Position.Z, z - 8f, z - 5f); // stopped before its closed leaves
        Assert.True(LevelUI.Inst == null, "the HUD stayed over the result screen");
        Assert.Equal(screen.iswin, screen.ccwin!.ActiveSelf);
        Assert.Equal(!screen.iswin, screen.ccfail!.ActiveSelf);
        Assert.Equal(screen.iswin ? 1002 : 0, PlayerPrefs.GetInt(UserData.LevelKey, 0));
    }

    private static void PressAndExpectANewLevel(TestWorld w, GameResult screen)
    {
        var level = GameManger.Level;
        var button = screen.iswin ? screen.ccnext_Button : screen.ccfailreplay_Button;
        Assert.NotNull(button);
        Assert.True(button!.IsActiveAndEnabled, $"{button.Name} is not shown");
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Same(button, EventSystem.SelectableAt(at)); // found by the UI ray cast, nothing over it
        w.Driver.Tap(at);
        Assert.True(GameResult.Inst == null);
        Assert.NotSame(level, GameManger.Level);
        w.Driver.Step();
        Assert.NotNull(LevelUI.Inst);
        Assert.True(Boy.Inst!.Walking, "the new level did not start at once");
        Assert.InRange(Boy.Inst.Transform.Position.Z, 0f, 0.5f); // back at the start
    }

    [Fact]
    public void Walking_map1_without_a_touch_loses_her_before_the_gates_and_its_button_starts_again()
    {
        using var w = new TestWorld();
        var boy = Boot(w);
        var screen = RunToResult(w, 120f);
        // the centre line meets more broken hearts than hearts: his love runs out and she leaves him on the track
        Assert.False(screen.iswin);
        Assert.True(boy.IsDead, "the level ended otherwise than by her leaving");
        Assert.True(boy.Transform.Position.Z < Finale("CheckGate1").Position.Z, $"he reached the gates: z {boy.Transform.Position.Z}");
        Assert.DoesNotContain(GameManger.Level!.GetComponentsInChildren<CheakState>(true), g => g.Used);
        PressAndExpectANewLevel(w, screen);
    }

    [Fact]
    public void Walking_map1_without_a_touch_from_full_love_ends_at_the_gate_his_love_decides_and_its_button_starts_again()
    {
        using var w = new TestWorld();
        var boy = Boot(w);
        boy.SetLoveValue(Map.GetMaxValue()); // enough to outlive the harm of the centre line
        var screen = RunToResult(w, 120f);
        AssertEndedAt(boy, screen, ExpectedEnd(boy.loveValue));
        PressAndExpectANewLevel(w, screen);
    }

    [Theory]
    [InlineData(20, "CheckGateLast", true)]  // every goal reached: the kiss at the last gate
    [InlineData(10, "CheckGate2", true)]     // short of the second goal: a dance, still a win
    [InlineData(5, "CheckGate1", false)]     // short of the first goal: kicked, the level failed
    public void Entering_the_finale_with_a_love_value_the_left_door_and_the_gates_decide_the_ending(int love, string endGate, bool win)
    {
        using var w = new TestWorld();
        var boy = Boot(w);
        boy.SetLoveValue(Map.GetMaxValue()); // untouched, the harm of the centre line would end the level before
        // Past the rides, walking and steerable again: fix his love so the ending does not hang on the track before.
        var choice = Finale("ChoiceGate1").GetComponent<DoorChange>()!;
        EndingFixture.StepUntil(w.Driver, () => boy.Transform.Position.Z > 231f && boy.Walking && boy.CanSteer, 90f, "the finale");
        Assert.False(choice.Used);
        boy.SetLoveValue(love - 4 - boy.loveValue);

        SteerUntil(w, boy, -1.5f, () => choice.Used, 5f, "the choice gate");
        Assert.Equal(love, boy.loveValue);          // the left door's +4
        Assert.False(choice.LeftDoor!.door!.GameObject.ActiveSelf);
        Assert.True(choice.RightDoor!.door!.GameObject.ActiveSelf);

        var screen = RunToResult(w);
        Assert.Equal(win, screen.iswin);
        AssertEndedAt(boy, screen, Gate(endGate));
        PressAndExpectANewLevel(w, screen);
    }
}
