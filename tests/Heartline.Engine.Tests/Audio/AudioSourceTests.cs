/*
 * Checks an audio source's playing state, position, delay, pausing and gain against the engine's
 * clock, using silent clips of known length. Time passes only through driver steps, so a test runs
 * just short of a limit and then just past it. Where the commands sent to the output matter, a
 * RecordingDevice takes the device's place and tests compare its text log. Create it after
 * entering the driver's world: it is then disposed first, while that world is still current.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Records what the model asks of the device, one line per call.</summary>
    private sealed class RecordingDevice : IAudioDevice, IDisposable
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Installs itself on construction and clears the slot again on Dispose, so a using
        /// declaration limits it to one test.
        /// </summary>
        public RecordingDevice() => AudioSystem.Device = this;
        public void Dispose() => AudioSystem.Device = null!;
        /// <summary>
        /// The log strings are compared literally by the tests below, so a change to their wording
        /// or number format must be made there as well.
        /// </summary>
        public void Play(AudioSource s, AudioClip c, float offset, bool loop, float gain, float pitch) => Calls.Add($"play {c.Name} at {offset:0.00} loop={loop} gain={gain:0.00} @{Time.RealtimeSinceStartup:0.00}");
        public void Stop(AudioSource s) => Calls.Add("stop");
        public void StopVoice(AudioSource s) => Calls.Add("stopVoice");
        public void Pause(AudioSource s) => Calls.Add("pause");
        public void Resume(AudioSource s) => Calls.Add("resume");
        /// <summary>
        /// Only the gain is logged; changes of pitch or loop do not show in the text.
        /// </summary>
        public void Update(AudioSource s, float gain, float pitch, bool loop) => Calls.Add($"update gain={gain:0.00}");
        public void PlayOneShot(AudioSource s, AudioClip c, float scale, float gain, float pitch) => Calls.Add($"oneShot {c.Name} x{scale:0.00}");
        public void SetPaused(bool paused) => Calls.Add($"listenerPaused={paused}");
    }

    /// <summary>
    /// playOnAwake is switched off before the clip is assigned, so nothing sounds until the test
    /// asks for it.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip = null)
    {
        var s = new GameObject("Sound").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// A 1 s clip lasts 1 / pitch seconds, so at pitch 2 it ends at 0.5 s. The rows test 0.05 to
    /// 0.1 s on either side of the end to allow for frame steps.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.9f, true)]
    [InlineData(false, 1f, 1.1f, false)]
    [InlineData(false, 2f, 0.45f, true)]   // double speed: the clip lasts half as long
    [InlineData(false, 2f, 0.55f, false)]
    [InlineData(true, 1f, 5.5f, true)]     // looping plays until stopped
    public void Playing_state_ends_at_the_clip_length(bool loop, float pitch, float after, bool playing)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var s = NewSource(AudioClip.CreateSilent("hit", 1f));
        s.loop = loop;
        s.pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        driver.RunSeconds(after);
        Assert.Equal(playing, s.IsPlaying);
        // 5.5 s into a 1 s loop is five full passes and half of the sixth, so the position wraps
        // to 0.5.
        if (loop) Assert.Equal(0.5f, s.Time, 1);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_plays_the_rest()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var s = NewSource(AudioClip.CreateSilent("bgm", 1f));
        s.Play();
        driver.RunSeconds(0.4f);
        s.Pause();
        // Longer than the whole clip: if paused time counted, the position would not still be 0.4
        // afterwards.
        driver.RunSeconds(3f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.4f, s.Time, 2);

        s.Play(); // a paused source resumes rather than restarting
        Assert.True(s.IsPlaying);
        // 0.4 + 0.5 leaves the clip at 0.9 of 1 s, still playing. The next 0.15 s carries it past
        // the end.
        driver.RunSeconds(0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.Time, 2);
        driver.RunSeconds(0.15f);
        Assert.False(s.IsPlaying);

        s.UnPause(); // not paused: nothing
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Delayed_play_counts_as_playing_while_it_waits_and_starts_the_device_when_due()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        using var device = new RecordingDevice();
        var s = NewSource(AudioClip.CreateSilent("coin", 0.5f));
        s.PlayDelayed(0.5f);
        Assert.True(s.IsPlaying);
        driver.RunSeconds(0.4f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // While the delay runs the source counts as playing, but the device has not been told
        // anything yet. The play command goes out from a later frame, once the 0.5 s are over.
        Assert.Empty(device.Calls);
        driver.RunSeconds(0.2f);
        Assert.Single(device.Calls);
        Assert.StartsWith("play coin", device.Calls[0]);
        Assert.True(s.IsPlaying);
        driver.RunSeconds(0.45f); // 0.5 s delay + 0.5 s clip
        Assert.False(s.IsPlaying);
        // The finished source must also leave the active list, or the system would go on updating
        // it.
        Assert.Equal(0, AudioSystem.ActiveSourceCount);
    }

    [Fact]
    public void Pausing_during_the_delay_keeps_the_delay_left()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var s = NewSource(AudioClip.CreateSilent("coin", 0.5f));
        s.PlayDelayed(1f);
        driver.RunSeconds(0.25f);
        s.Pause();
        driver.RunSeconds(2f);
        s.UnPause();
        // 0.25 s before the pause and 0.7 s after it make 0.95 s of the 1 s delay; the 2 s spent
        // paused do not count. Another 0.5 s then brings the clip to about 0.45.
        driver.RunSeconds(0.7f);
        Assert.Equal(0f, s.Time);   // 0.75 s of the 1 s delay have passed
        driver.RunSeconds(0.5f);
        Assert.True(s.Time > 0.2f);
    }

    [Fact]
    public void One_shots_are_tracked_apart_from_the_main_clip_and_end_with_stop()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        using var device = new RecordingDevice();
        var s = NewSource();
        var click = AudioClip.CreateSilent("click", 0.3f);
        s.PlayOneShot(click, 0.5f);
        // A one-shot does not make the source count as playing, so code waiting for it to finish
        // must look at IsPlayingOneShot.
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPlayingOneShot);
        driver.RunSeconds(0.35f);
        Assert.False(s.IsPlayingOneShot);

        s.clip = AudioClip.CreateSilent("bgm", 10f);
        s.loop = true;
        s.Play();
        s.PlayOneShot(click);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPlayingOneShot);
        // The first one-shot ran out by itself and sent no stop. Stop ends the main clip and the
        // second one-shot with a single device call. The 0.35 is the time the driver had run
        // before Play.
        Assert.Equal(new[] { "oneShot click x0.50", "play bgm at 0.00 loop=True gain=1.00 @0.35", "oneShot click x1.00", "stop" }, device.Calls);
    }

    [Fact]
    public void Sources_stop_when_their_clip_changes_or_they_are_switched_off_or_destroyed()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        using var device = new RecordingDevice();
        var s = NewSource(AudioClip.CreateSilent("a", 5f));
        s.Play();
        // Assigning another clip stops the source and does not start the new one, so Play has to
        // be called again.
        s.clip = AudioClip.CreateSilent("b", 5f);
        Assert.False(s.IsPlaying);

        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(true);
        s.Play();
        EngineObject.Destroy(s.GameObject);
        driver.Step(2); // destroyed at the end of the first frame, dropped from the active sources on the next
        // Cutting at " at " drops offset, loop, gain and time, leaving just the order of commands.
        // The three plays are each followed by one stop: for the changed clip, the inactive object
        // and the destroyed object.
        Assert.Equal(new[] { "play a", "stop", "play b", "stop", "play b", "stop" }, device.Calls.Select(c => c.Split(" at ")[0]).ToArray());
        Assert.Equal(0, AudioSystem.ActiveSourceCount);
    }

    [Fact]
    public void A_source_with_play_on_awake_starts_when_its_object_wakes()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // A template does not wake, so its own source stays silent; the instantiated copy wakes
        // and plays. playOnAwake is not set here, so the test relies on it being on by default.
        var template = GameObject.CreateTemplate("Music");
        var s = template.AddComponent<AudioSource>();
        s.clip = AudioClip.CreateSilent("bg", 2f);
        s.loop = true;
        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.False(s.IsPlaying);
        // Longer than the 2 s clip, so the copy can still be playing only if loop was copied from
        // the template.
        driver.RunSeconds(3f);
        Assert.True(copy.IsPlaying);
    }

    [Fact]
    public void Listener_pause_freezes_every_source()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        using var device = new RecordingDevice();
        var s = NewSource(AudioClip.CreateSilent("fx", 1f));
        s.Play();
        driver.RunSeconds(0.5f);
        AudioListener.Pause = true;
        driver.RunSeconds(5f);
        // Under a listener pause the source still counts as playing, unlike after its own Pause,
        // but its position stands still for the 5 s.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 2);
        AudioListener.Pause = false;
        // 0.5 + 0.6 = 1.1 s of playing time, just past the end of the 1 s clip.
        driver.RunSeconds(0.6f);
        Assert.False(s.IsPlaying);
        Assert.Contains("listenerPaused=True", device.Calls);
    }

    [Fact]
    public void Gain_combines_volume_mute_master_and_linear_rolloff()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        using var device = new RecordingDevice();
        new GameObject("Ears").AddComponent<AudioListener>();
        var s = NewSource(AudioClip.CreateSilent("engine", 10f));
        s.volume = 0.8f;
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 2f;
        s.maxDistance = 12f;
        s.Transform.Position = new Vector3(0, 0, 7); // halfway between min and max
        // The listener is at the origin, 7 units away: (12 − 7) / (12 − 2) = 0.5, times the volume
        // of 0.8 gives 0.4. Below the minimum distance the factor stays at 1, and beyond the
        // maximum it is 0.
        Assert.Equal(0.4f, s.ComputeGain(), 4);
        Assert.Equal(1f, s.Rolloff(1f));
        Assert.Equal(0f, s.Rolloff(20f));
        // With no spatial blend, distance drops out and the master volume takes its place: 0.8 ×
        // 0.5 is again 0.4.
        s.spatialBlend = 0f;
        AudioListener.Volume = 0.5f;
        Assert.Equal(0.4f, s.ComputeGain(), 4);
        s.mute = true;
        Assert.Equal(0f, s.ComputeGain());

        s.mute = false;
        s.Play();
        driver.Step();
        s.volume = 0.2f;
        driver.Step();
        // A volume changed during play reaches the device on the next frame, already combined: 0.2
        // × 0.5 = 0.10.
        Assert.Equal("update gain=0.10", device.Calls[^1]);
        AudioListener.Volume = 1f;
    }
}
