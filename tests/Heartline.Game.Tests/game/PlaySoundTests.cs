using Heartline.Engine;

namespace Heartline.Game.Tests.game;

/// <summary>
/// Level 1 played through as a player does, listened to with the music out of the count: every moment of play
/// sounds, the endings and result screens have their own sounds, the music steps back under them, and the
/// sound and vibration switches silence what they name.
/// </summary>
public class PlaySoundTests
{
    /// <summary>The clips started in a run, in order, read off the sound player's newest effect each frame.</summary>
    private sealed class Clips
    {
        private int last = -1;
        public readonly List<string> Started = new();

        public void Frame()
        {
            var player = TovSound2D.Instance;
            if (player == null || player.LastEffectId == last) return;
            last = player.LastEffectId;
            if (TovSound2D.FindEffect(last)?.Source?.clip is { } clip) Started.Add(clip.Name);
        }
    }

    private static (LevelBot.Outcome outcome, HeardMeter heard, Clips clips, float lowestMusic) Play(BotStrategy strategy,
        Action<Boy>? first = null)
    {
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = driver.Enter();
        var heard = new HeardMeter();
        var clips = new Clips();
        float lowest = 1f;
        bool began = false;
        void Each(Boy boy)
        {
            if (!began) { began = true; first?.Invoke(boy); }
            heard.Frame(boy);
            clips.Frame();
            if (TovSound2D.Instance is { } p) lowest = Math.Min(lowest, p.MusicDuck);
        }
        var outcome = LevelBot.Play(GameManger.FirstLevelId, strategy, driver, everyFrame: Each);
        // past the result screen: its jingle, then the music comes back up
        using (driver.Enter())
        {
            var boy = Boy.Inst!;
            for (int i = 0; i < 6 * 60; i++) { driver.Step(); Each(boy); }
            Assert.Equal(1f, TovSound2D.Instance!.MusicDuck);
        }
        return (outcome, heard, clips, lowest);
    }

    [Fact]
    public void A_won_run_sounds_at_every_moment_with_the_kiss_and_the_victory_over_lowered_music()
    {
        var (outcome, heard, clips, lowest) = Play(BotStrategy.Good);
        Assert.True(outcome.Won && outcome.Ending == "kiss", LevelBot.Describe(outcome));
        Assert.True(heard.SilentMoments.Count == 0, heard.ToString());
        Assert.True(heard.Moments > 20, heard.ToString());
        // sound fills much of the run, not one tap in it
        Assert.True(heard.HeardQuarters * 3 > heard.Quarters, heard.ToString());
        foreach (var clip in new[] { "huanzhuang", "gate", "ridestart", "rideend", "dooropen", "kiss", "win" })
            Assert.Contains(clip, clips.Started);
        Assert.Contains(clips.Started, c => c.StartsWith("heart", StringComparison.Ordinal) && c != "heartbreak");
        Assert.Contains(clips.Started, c => c.StartsWith("coin", StringComparison.Ordinal));
        // the kiss comes before the victory, and each is heard once
        Assert.True(clips.Started.IndexOf("kiss") < clips.Started.IndexOf("win"));
        Assert.Single(clips.Started, "kiss");
        Assert.Single(clips.Started, "win");
        Assert.True(lowest < 0.5f, $"the music only fell to {lowest}");
        Assert.True(heard.Buzzes >= 1, heard.ToString()); // the kiss at least
    }

    [Fact]
    public void A_lost_run_sounds_its_ending_and_the_failure_screen()
    {
        var (outcome, heard, clips, _) = Play(BotStrategy.Untouched);
        Assert.True(outcome.ReachedResult && !outcome.Won, LevelBot.Describe(outcome));
        Assert.True(heard.SilentMoments.Count == 0, heard.ToString());
        Assert.Contains("badend", clips.Started);
        Assert.DoesNotContain("win", clips.Started);
        Assert.DoesNotContain("kiss", clips.Started);
        Assert.Contains(outcome.Ending == "left" ? "walkaway" : "yun", clips.Started);
        Assert.True(heard.Buzzes >= 1, heard.ToString());
    }

    [Fact]
    public void With_the_sound_and_vibration_switches_off_play_is_silent_and_still()
    {
        var (outcome, heard, clips, _) = Play(BotStrategy.Good, first: _ =>
        {
            Voice.SetVoice(false);
            Voice.SetHaptic(false);
        });
        Assert.True(outcome.Won, LevelBot.Describe(outcome));
        // only the start, tapped before the switches went off, was heard
        Assert.Equal(new[] { "start" }, clips.Started.Where(c => c != "button"));
        Assert.Equal(0, heard.Buzzes);
    }
}
