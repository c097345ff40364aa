using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.levels;

/// <summary>
/// Every level played headless from the start prompt by the bot: steered well it is won with a kiss or a dance,
/// untouched and steered badly it is lost, each run opens a result screen in bounded time, and the level its
/// button loads starts clean.
/// </summary>
public class LevelBotTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        using var driver = new HeadlessDriver(); // the level table is read from a world, here a short-lived one
        using var current = driver.Enter();
        foreach (var row in LevelTemplate.Lis()) data.Add(int.Parse(row.key, System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Good_steering_wins_no_steering_and_bad_steering_lose_and_the_next_level_starts_clean(int levelId)
    {
        var outcomes = new List<LevelBot.Outcome>();
        foreach (var strategy in new[] { BotStrategy.Good, BotStrategy.Untouched, BotStrategy.Bad })
        {
            using var w = new TestWorld();
            RoadSurface? road = null;
            string? offRoad = null, dropped = null;
            var o = LevelBot.Play(levelId, strategy, w.Driver, maxSeconds: 150f, everyFrame: boy =>
            {
                // a bride is carried in his arms, whatever form changes and gates come (a set-down gate in the top form)
                if (dropped == null && boy.girl is { IsBride: true } bride && bride.Transform.Parent == boy.hugPos
                    && bride.Transform.LocalPosition.Length() > 1e-3f)
                    dropped = $"{strategy}: the bride slipped to {bride.Transform.LocalPosition} of his arms, {Time.FrameCount} frames in";
                // on foot he always stands on the road (rides, jumps off them and the endings leave the ground)
                road ??= new RoadSurface(GameManger.Level!);
                var at = boy.Transform.Position;
                if (offRoad == null && !boy.SittingOnCarrier && !boy.IsDead && MathF.Abs(at.Y) < 0.05f && !road.IsRoad(at))
                    offRoad = $"{strategy}: off the road at {at}, {Time.FrameCount} frames in";
            });
            outcomes.Add(o);
            Assert.True(offRoad == null, offRoad);
            Assert.True(dropped == null, dropped);
            Assert.True(o.ReachedResult, $"{strategy}: {LevelBot.Describe(o)}");
            PressOnAndCheckTheNewLevel(w, o);
        }
        var problems = LevelBot.Judge(outcomes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>NEXT after a win, REPLAY after a loss; then seconds of the new level with nothing of the old one in it.</summary>
    private static void PressOnAndCheckTheNewLevel(TestWorld w, LevelBot.Outcome o)
    {
        w.Driver.RunSeconds(0.5f);
        var screen = GameResult.Inst!;
        Assert.Equal(o.Won, screen.iswin);
        var old = GameManger.Level;
        var button = screen.iswin ? screen.ccnext_Button! : screen.ccfailreplay_Button!;
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        w.Driver.Tap(at);
        int expected = o.Won ? (o.LevelId == GameManger.MaxLevelId ? GameManger.FirstLevelId : o.LevelId + 1) : o.LevelId;
        Assert.Equal(expected, GameManger.LevelId);
        // a win stores the level after it as progress; a loss stores nothing
        Assert.Equal(o.Won ? o.LevelId + 1 : o.LevelId, PlayerPrefs.GetInt(UserData.LevelKey));

        w.Driver.RunSeconds(3f);
        Assert.True(old == null, "the old map outlived the load");
        Assert.True(GameResult.Inst == null);
        var boys = World.Roots.Where(r => r != null).SelectMany(r => r.GetComponentsInChildren<Boy>(true)).ToList();
        Assert.True(boys.Count == 1, string.Join(", ", boys.Select(b => $"{b.Name} under {b.Transform.Root.Name} at {b.Transform.Position} dead {b.IsDead}")));
        var boy = boys[0];
        Assert.Same(Boy.Inst, boy);
        Assert.True(boy.Walking, "the new level waits for a tap");
        Assert.True(boy.Transform.Position.Z > 5f, $"he has not walked on: {boy.Transform.Position}");
        Assert.DoesNotContain(GameManger.Level!.GetComponentsInChildren<CheakState>(true), g => g.Used);
        Assert.Equal("LEVEL " + (expected - 1000), LevelUI.Inst!.cclevel_Text!.text);
    }
}
