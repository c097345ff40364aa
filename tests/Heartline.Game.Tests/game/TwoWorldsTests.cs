using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>Two games in one process, on one thread: each world keeps its own player, level, screens and store.</summary>
public class TwoWorldsTests
{
    /// <summary>One headless game of map1 steered toward one side of the track.</summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessDriver Driver = new(screenWidth: 540, screenHeight: 960);
        public readonly float SteerTo;
        public Boy Boy = null!;

        public Game(float steerTo) => SteerTo = steerTo;

        public void Boot()
        {
            using var _ = Driver.Enter();
            Driver.LoadScene(GameInfo.FirstScene);
            Driver.Step(10);
            Driver.Tap(new Vector2(270, 400));
            Boy = Boy.Inst!;
            Assert.True(Boy.Walking);
        }

        /// <summary>One gesture toward its side when he can be steered, else one frame.</summary>
        public void Play()
        {
            using var _ = Driver.Enter();
            var boy = Boy.Inst;
            float dx = boy != null ? SteerTo - boy.Transform.Position.X : 0f;
            if (boy != null && MathF.Abs(dx) > 0.1f && boy.CanSteer && boy.Walking)
            {
                Driver.PointerDown(new Vector2(270, 400));
                Driver.PointerMove(new Vector2(270 + dx * 30, 400));
                Driver.PointerUp();
            }
            else Driver.Step();
        }

        public T In<T>(Func<T> read)
        {
            using var _ = Driver.Enter();
            return read();
        }

        public void Dispose() => Driver.Dispose();
    }

    [Fact]
    public void Two_worlds_stepped_side_by_side_play_map1_to_different_ends_without_touching_each_other()
    {
        using var left = new Game(-2.2f);
        using var right = new Game(2.2f);
        left.Boot();
        right.Boot();
        Assert.NotSame(left.Boy, right.Boy);
        Assert.NotSame(left.In(() => GameManger.Level), right.In(() => GameManger.Level));

        // Interleaved, as two games in one process would run.
        for (int i = 0; i < 60 * 150 && (left.In(() => GameResult.Inst) == null || right.In(() => GameResult.Inst) == null); i++)
        {
            if (left.In(() => GameResult.Inst) == null) left.Play();
            if (right.In(() => GameResult.Inst) == null) right.Play();
        }
        var leftScreen = left.In(() => GameResult.Inst);
        var rightScreen = right.In(() => GameResult.Inst);
        Assert.True(leftScreen != null && rightScreen != null, "a game did not reach its result screen");

        // Each world's player walked his own way and ended with his own score.
        var leftEnd = (left.Boy.loveValue, left.Boy.MoneyValue, leftScreen!.iswin);
        var rightEnd = (right.Boy.loveValue, right.Boy.MoneyValue, rightScreen!.iswin);
        Assert.True(leftEnd != rightEnd, $"both ended at {leftEnd}");
        Assert.Same(left.Boy, left.In(() => Boy.Inst));
        Assert.Same(right.Boy, right.In(() => Boy.Inst));

        // Past the ending: several more seconds of both; nothing of one shows up in the other.
        for (int i = 0; i < 60 * 4; i++)
        {
            left.Driver.Step();
            right.Driver.Step();
        }
        Assert.Equal(leftEnd, (left.Boy.loveValue, left.Boy.MoneyValue, leftScreen.iswin));
        Assert.Equal(rightEnd, (right.Boy.loveValue, right.Boy.MoneyValue, rightScreen.iswin));
        Assert.Same(leftScreen, left.In(() => GameResult.Inst));
        Assert.Same(rightScreen, right.In(() => GameResult.Inst));
        Assert.Equal(leftScreen.iswin ? 1002 : 0, left.In(() => PlayerPrefs.GetInt(UserData.LevelKey, 0)));
        Assert.Equal(rightScreen.iswin ? 1002 : 0, right.In(() => PlayerPrefs.GetInt(UserData.LevelKey, 0)));
        var leftRoots = left.In(() => World.Roots.ToList());
        Assert.DoesNotContain(right.In(() => World.Roots.ToList()), leftRoots.Contains);
    }
}
