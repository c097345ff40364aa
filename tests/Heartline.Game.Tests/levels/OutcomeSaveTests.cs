using Heartline.Engine;

namespace Heartline.Game.Tests.levels;

/// <summary>The level's outcome is on disk once saved, however soon after it the game ends.</summary>
public class OutcomeSaveTests
{
    [Theory]
    [InlineData(BotStrategy.Good)]      // the win: the next level and the best ending stored
    [InlineData(BotStrategy.Untouched)] // the loss
    public void The_game_ending_right_after_the_outcome_leaves_the_outcome_on_disk(BotStrategy strategy)
    {
        var dir = Path.Combine(Path.GetTempPath(), "heartline-outcome-" + Guid.NewGuid().ToString("N"));
        try
        {
            IReadOnlyDictionary<string, object> stored;
            int savesBefore;
            using (var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960))
            {
                using var current = driver.Enter();
                savesBefore = 0;
                var outcome = LevelBot.Play(GameManger.FirstLevelId, strategy, driver,
                    everyFrame: _ => { if (GameResult.Inst == null) savesBefore = PlayerPrefs.SaveCount; }, boot: PlayAllocationTests.WithDataFolder(driver, dir));
                Assert.True(outcome.ReachedResult, LevelBot.Describe(outcome));
                Assert.Equal(strategy == BotStrategy.Good, outcome.Won);
                // the result screen's first frame asks for the save (here or just after); the game ends at once
                for (int i = 0; i < 3 && PlayerPrefs.SaveCount == savesBefore; i++) driver.Step();
                Assert.NotEqual(savesBefore, PlayerPrefs.SaveCount);
                stored = PlayerPrefs.Snapshot();
            } // the world ends here, as at the window's close

            using var reading = new HeadlessDriver();
            using var again = reading.Enter();
            PlayerPrefs.UseBacking(new PreferenceFile(dir));
            Assert.Equal(stored.OrderBy(p => p.Key), PlayerPrefs.Snapshot().OrderBy(p => p.Key));
            PlayerPrefs.ResetToMemory();
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
