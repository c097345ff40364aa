using Heartline.Engine;

namespace Heartline.Game.Tests.game;

/// <summary>
/// A sound device converts a clip the first time it has it; that belongs to the level's load, not to the frame
/// that first plays the clip mid-level. Level 1 played through, past its result screen: every clip the device
/// is asked to play was handed to it ahead.
/// </summary>
public class ClipPreparationTests
{
    private sealed class Device : IAudioDevice
    {
        public readonly HashSet<AudioClip> Prepared = new();
        public readonly List<string> Unprepared = new();
        public int Plays;

        public void Prepare(AudioClip clip) => Prepared.Add(clip);
        private void Heard(AudioClip clip)
        {
            Plays++;
            if (!Prepared.Contains(clip)) Unprepared.Add($"{clip.Name} at frame {Time.FrameCount}");
        }
        public void Play(AudioSource source, AudioClip clip, float offsetSeconds, bool loop, float gain, float pitch) => Heard(clip);
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float gain, float pitch) => Heard(clip);
        public void Stop(AudioSource source) { }
        public void StopVoice(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Update(AudioSource source, float gain, float pitch, bool loop) { }
        public void SetPaused(bool paused) { }
    }

    [Theory]
    [InlineData(BotStrategy.Good)]
    [InlineData(BotStrategy.Untouched)]
    public void Every_clip_played_in_a_level_reached_the_device_before_its_first_play(BotStrategy strategy)
    {
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        var device = new Device();
        int preparedAtStart = -1;
        var outcome = LevelBot.Play(GameManger.FirstLevelId, strategy, driver,
            everyFrame: _ => { if (preparedAtStart < 0) preparedAtStart = device.Prepared.Count; },
            boot: () =>
            {
                AudioSystem.Device = device;
                // the music plays from the start scene on: the window hands it over while it opens, as here
                foreach (var clip in Common.BackgroundClipsAhead()) device.Prepare(clip);
                driver.LoadScene(GameInfo.FirstScene);
            });
        Assert.True(outcome.ReachedResult, LevelBot.Describe(outcome));
        using (driver.Enter())
            for (int i = 0; i < 6 * 60; i++) driver.Step(); // the result screen's sounds and the music after them
        Assert.True(preparedAtStart > 10, $"{preparedAtStart} clips prepared by the first frame of play");
        Assert.True(device.Plays > 20, $"only {device.Plays} plays");
        Assert.True(device.Unprepared.Count == 0, "first played unprepared: " + string.Join(", ", device.Unprepared));
    }
}
