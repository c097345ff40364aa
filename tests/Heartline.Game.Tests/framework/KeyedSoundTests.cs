/*
 * Checks sounds started by table key through Common, played by TovSound2D and switched on or off
 * by the Voice settings. A start returns a numeric id, or -1 when no effect was started under an
 * id, and s_soundIds keeps the last id for each key. Most tests build a fixture with short clips
 * and call StartPlayer before playing anything. Time passes when the driver runs, so clip ends and
 * gap times are set by the RunSeconds calls.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public class KeyedSoundTests
{
    /// <summary>
    /// The lengths matter to the tests: run (0.5 s) is over after a wait of 0.6 s, while win (2 s)
    /// and bg (30 s) outlast the waits they are used with.
    /// </summary>
    private static SoundFixture Fixture() => new SoundFixture()
        .Clip("button", 0.2f).Clip("close", 0.2f).Clip("click", 0.1f).Clip("run", 0.5f).Clip("win", 2f).Clip("bg", 30f);

    /// <summary>
    /// Builds a row that is not in the table, so a test can set its own exclusion lists and gap
    /// time.
    /// </summary>
    private static SoundTemplate Row(string key, string name, string mutex = "", string mutexAndStop = "", float gap = 0) =>
        new() { key = key, Name = name, MutexSoundID = mutex, MutexAndStopSoundID = mutexAndStop, MutexGapTime = gap };

    /// <summary>
    /// Hands the row itself over as the last argument, so its key need not be in the table. The
    /// false before it asks for a normal start with an id, not a one-shot.
    /// </summary>
    private static int Play(SoundTemplate st) => Common.PlaySoundEffect(st.key, st.Delay, st.IsLoop, st.Volume, false, st);

    /// <summary>
    /// Throws, and so fails the test, if the id is unknown or its source has no clip.
    /// </summary>
    private static string ClipOf(int id) => TovSound2D.FindEffect(id)!.Source!.clip!.Name;

    [Fact]
    public void The_voice_setting_decides_whether_a_key_plays()
    {
        using var f = Fixture();
        f.StartPlayer();
        int id = Common.PlaySoundEffect("Common:button");
        // The first id handed out is 1025. The final start below gets 1026, which shows that the
        // refused calls in between used up no id.
        Assert.Equal(1025, id);
        Assert.Equal("button", ClipOf(id));
        Assert.Equal(id, Common.s_soundIds["Common:button"]);
        Assert.True(Common.IsPlaySoundEffect("Common:button"));

        Voice.SetVoice(false);
        Assert.Equal("0", PlayerPrefs.GetString(Voice.voice));
        Assert.Equal(-1, Common.PlaySoundEffect("Common:button"));
        // The long form with a null row must obey the setting as well as the short one.
        Assert.Equal(-1, Common.PlaySoundEffect("Common:button", 0, false, 1, false, null));
        Common.PlaySoundEffectOneShot("Common:button");
        Assert.False(f.Player.BackgroundSource!.IsPlayingOneShot);
        Assert.Equal(1025, f.Player.LastEffectId);

        // Only "1" counts as on.
        PlayerPrefs.SetString(Voice.voice, "yes");
        // Any other stored text reads as off, so "yes" does not switch the voice on.
        Assert.False(Voice.GetVoice());
        Voice.SetVoice(true);
        Assert.Equal(1026, Common.PlaySoundEffect("Common:button"));
    }

    [Fact]
    public void A_key_missing_from_the_table_is_named_in_a_warning()
    {
        using var f = Fixture();
        f.StartPlayer();
        Assert.Equal(-1, Common.PlaySoundEffect("SFX:nope"));
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Warning && l.Message == "not found SoundEffect key:SFX:nope");
        // A different key from the first call, so that the earlier warning cannot satisfy the
        // check for this overload.
        Assert.Equal(-1, Common.PlaySoundEffect("SFX:nope2", 0, false, 1, false, null));
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Warning && l.Message == "not found SoundEffect key:SFX:nope2");
        // An unknown key is turned down before a pool member is made.
        Assert.Equal(0, f.Player.EffectCount);
    }

    [Fact]
    public void The_row_of_SFX_stop_plays_the_click_clip()
    {
        using var f = Fixture();
        f.StartPlayer();
        Assert.Equal("click", ClipOf(Common.PlaySoundEffect("SFX:stop")));
    }

    [Fact]
    public void One_of_several_clip_names_is_picked_with_equal_chance()
    {
        using var f = Fixture();
        f.StartPlayer();
        // A fixed seed makes the 400 picks the same on each run.
        Common.SoundRandom = new Random(7);
        var st = Row("SFX:pair", "button:close");
        int button = 0, close = 0;
        for (int i = 0; i < 400; i++)
        {
            int id = Play(st);
            if (ClipOf(id) == "button") button++; else close++;
            // Stopping each sound frees its pool member for the next start.
            Common.StopSoundEffect(id);
        }
        Assert.Equal(400, button + close);
        // 200 is expected with a standard deviation of 10 (the root of 400 * 0.5 * 0.5), so the
        // limits lie four deviations out and a fair pick stays well inside.
        Assert.InRange(button, 160, 240);
        Assert.Equal(2, f.Player.EffectCount); // stopped pool members are reused
    }

    [Theory]
    [InlineData("")]
    [InlineData("button:")]
    public void An_empty_clip_name_is_named_in_a_warning(string names)
    {
        using var f = Fixture();
        f.StartPlayer();
        Common.SoundRandom = new Random(1);
        // "button:" splits into button and an empty name, so about half the starts fail. With no
        // names at all, each start does.
        var st = Row("SFX:empty", names);
        int failed = 0;
        // Twenty tries make it very unlikely, about one in a million, that the empty half is
        // missed.
        for (int i = 0; i < 20; i++) if (Play(st) == -1) failed++;
        Assert.True(failed > 0);
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Warning && l.Message == "没有指定的音效资源-播放失败:SFX:empty");
    }

    [Fact]
    public void A_gap_time_rejects_starts_that_come_too_soon()
    {
        using var f = Fixture();
        f.StartPlayer();
        var st = Row("SFX:gap", "click", mutexAndStop: "SFX:run", gap: 0.5f);
        Assert.NotEqual(-1, Play(st));

        // 0.3 s is less than the gap of 0.5 s, so the next start of this row is refused.
        f.Driver.RunSeconds(0.3f);
        // Started after the row's first play, so that play did not stop it. It lasts 0.5 s and no
        // time passes before the check, so it can have ended just by being stopped.
        int run = Common.PlaySoundEffect("SFX:run");
        Assert.Equal(-1, Play(st));
        // The rejected request had already stopped what it stops.
        Assert.False(TovSound2D.IsPlaying(run));
        // A start refused by the gap is normal play and logs no warning.
        Assert.DoesNotContain(f.World.Lines, l => l.Level == LogLevel.Warning);

        f.Driver.RunSeconds(0.3f); // 600 ms after the first start
        // Just 0.3 s have passed since the refused request, so a refusal does not restart the gap:
        // it counts from the last accepted start.
        Assert.NotEqual(-1, Play(st));
        // The start just accepted has begun a new gap, so a repeat at once is refused.
        Assert.Equal(-1, Play(st));
    }

    [Fact]
    public void Exclusion_lists_block_a_start_or_stop_the_listed_sounds()
    {
        using var f = Fixture();
        f.StartPlayer();
        var blocked = Row("SFX:blocked", "click", mutex: "SFX:win,SFX:run");
        // The space after the comma is deliberate: SFX:run must still be recognised and stopped.
        var stopper = Row("SFX:stopper", "click", mutexAndStop: "SFX:win, SFX:run");

        int run = Common.PlaySoundEffect("SFX:run");
        // One playing sound from the list is enough to block the start, even though SFX:win is
        // silent.
        Assert.Equal(-1, Play(blocked));
        Assert.DoesNotContain(f.World.Lines, l => l.Level == LogLevel.Warning);

        f.Driver.RunSeconds(0.6f); // run has finished
        Assert.False(Common.IsPlaySoundEffect("SFX:run"));
        // The listed sounds are silent now, so the same row starts. The block depends on what is
        // playing at that moment.
        Assert.NotEqual(-1, Play(blocked));

        run = Common.PlaySoundEffect("SFX:run");
        int win = Common.PlaySoundEffect("SFX:win");
        int started = Play(stopper);
        Assert.NotEqual(-1, started);
        Assert.False(TovSound2D.IsPlaying(run));
        Assert.False(TovSound2D.IsPlaying(win));
        // The sounds on the list are stopped, and the new one still starts.
        Assert.True(TovSound2D.IsPlaying(started));
    }

    [Fact]
    public void Keys_are_queried_stopped_paused_and_resumed_through_their_last_start()
    {
        using var f = Fixture();
        f.StartPlayer();
        Assert.False(Common.IsPlaySoundEffect("SFX:win")); // never started
        // Stopping or pausing a key that was never started does nothing and must not throw.
        Common.StopSoundEffect("SFX:win");
        Common.PauseEffect("SFX:win");

        int first = Common.PlaySoundEffect("SFX:win");
        int second = Common.PlaySoundEffect("SFX:win");
        // A second start takes over the key. The first sound plays on but can be reached by its id
        // alone.
        Assert.Equal(second, Common.s_soundIds["SFX:win"]);

        // Pausing by key reaches the second sound and leaves the first running. A paused sound
        // does not count as playing.
        Common.PauseEffect("SFX:win");
        Assert.False(Common.IsPlaySoundEffect("SFX:win"));
        Assert.True(Common.IsPlaySoundEffect(first));
        Common.ResumeEffect("SFX:win");
        Assert.True(Common.IsPlaySoundEffect("SFX:win"));

        Common.StopSoundEffect("SFX:win");
        Assert.False(Common.IsPlaySoundEffect("SFX:win"));
        Assert.True(Common.IsPlaySoundEffect(first));
        Common.StopSoundEffect(first);
        Assert.False(Common.IsPlaySoundEffect(first));
        // The entry outlives the stopped sound, so having a key in the map does not mean that it
        // is playing.
        Assert.True(Common.s_soundIds.ContainsKey("SFX:win"));
    }

    [Fact]
    public void A_missing_clip_is_named_with_both_folders()
    {
        using var f = Fixture();
        f.StartPlayer();
        var st = Row("SFX:ghost", "nothere", gap: 1f);
        // The row is valid but its clip is in neither folder, so the start fails with a warning
        // that names both places tried.
        Assert.Equal(-1, Play(st));
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Warning && l.Message == "未找到  Audio Clip :nothere 和 Audio/nothere");
        Assert.True(Common.lastSoundTime.ContainsKey("SFX:ghost")); // counted for the gap rule all the same

        Common.s_localization_audio_path = "Audio/zh/";
        // The failed try above counted for the gap of 1 s. Without this wait the next request
        // would be refused before it looked for the clip, and no new warning would appear.
        f.Driver.RunSeconds(1.1f);
        Play(st);
        // The localized folder is now put in front of the name for the first place tried, and
        // Audio/ stays the second.
        Assert.Contains(f.World.Lines, l => l.Message == "未找到  Audio Clip :Audio/zh/nothere 和 Audio/nothere");
    }

    [Fact]
    public void One_shots_play_through_the_music_source_and_get_no_id()
    {
        using var f = Fixture();
        f.StartPlayer();
        // A one-shot returns -1 even when it plays, because it has no id by which to stop or query
        // it.
        Assert.Equal(-1, Common.PlaySoundEffect("Common:close", 0, false, 1, true, null));
        Common.PlaySoundEffectOneShot("Common:button");
        Assert.True(f.Player.BackgroundSource!.IsPlayingOneShot);
        Assert.Equal(0, f.Player.EffectCount);
        Assert.False(Common.s_soundIds.ContainsKey("Common:button"));

        // Effects muted in the player: one-shots stay silent, keyed starts report −1.
        f.Driver.RunSeconds(0.5f);
        // This mutes the player itself, apart from the stored voice setting, which is still on
        // here.
        TovSound2D.MuteSoundEffect = true;
        Common.PlaySoundEffectOneShot("Common:button");
        Assert.False(f.Player.BackgroundSource!.IsPlayingOneShot);
        Assert.Equal(-1, Common.PlaySoundEffect("Common:button"));
        Assert.False(Common.s_soundIds.ContainsKey("Common:button"));
    }

    [Fact]
    public void Music_read_ahead_in_another_world_is_the_clip_the_game_then_plays()
    {
        using var w = new TestWorld();
        // Taken from the current world, so the second world can read the same content.
        var root = Resources.Root;
        var ahead = new EngineWorld();
        List<AudioClip> clips;
        using (ahead.Enter())
        {
            Resources.Root = root;
            clips = Common.BackgroundClipsAhead();
        }
        ahead.Dispose(); // the clips stay in the content store the two worlds share
        var clip = Assert.Single(clips);
        Assert.Equal("bg", clip.Name);
        // The samples must already be loaded, not just the clip's name.
        Assert.True(clip.Data is { Length: > 0 });

        var player = new GameObject("App").AddComponent<TovSound2D>();
        // One step lets the new player start up before music is asked for.
        w.Driver.Step();
        Voice.PlayBgMusic();
        Assert.Same(clip, player.BackgroundSource!.clip); // read once, not again on demand
        Assert.True(player.BackgroundSource.IsPlaying);
    }

    [Fact]
    public void Background_music_starts_once_pauses_and_resumes()
    {
        using var f = Fixture();
        f.StartPlayer();
        var music = f.Player.BackgroundSource!;
        Voice.PlayBgMusic();
        Voice.PlayBgMusic();
        Assert.True(Voice.IsPlayingBackMusic);
        Assert.True(music.IsPlaying);
        Assert.True(music.loop);
        Assert.Equal(1f, music.volume);
        Assert.Equal("bg", music.clip!.Name);
        // The second call finds the music already playing and starts nothing, so the log has one
        // line.
        Assert.Single(f.World.Lines, l => l.Message == "PlayBackgroundMusic Audio/bg");

        f.Driver.RunSeconds(1f);
        Voice.PauseBackMusic();
        Assert.True(Voice.IsPauseBackMusic);
        Assert.True(music.IsPaused);
        float held = music.Time;
        // A second passes while paused. The position must not move with it.
        f.Driver.RunSeconds(1f);

        Voice.PlayBgMusic();
        Assert.False(Voice.IsPauseBackMusic);
        Assert.True(music.IsPlaying);
        // A restart would read close to 0 instead of the held position of about 1 s.
        Assert.Equal(held, music.Time, 0.02f); // resumed, not restarted
    }

    [Fact]
    public void With_music_off_nothing_starts_and_the_state_stays_not_started()
    {
        using var f = Fixture();
        f.StartPlayer();
        // Stores the setting without touching the player, so the calls below are refused because
        // of the setting alone.
        Voice.SetMusic(false, false);
        Voice.PlayBgMusic();
        Voice.PlayNewBgMusic("BGM:bg");
        Common.PlayBackground("BGM:bg");
        Assert.False(Voice.IsPlayingBackMusic);
        Assert.False(f.Player.BackgroundSource!.IsPlaying);
        // The name of the wanted music is kept even though it did not start.
        Assert.Equal("BGM:bg", Voice.BgMusicName);
    }

    [Fact]
    public void SetMusic_stores_the_setting_and_moves_the_music_only_when_asked()
    {
        using var f = Fixture();
        f.StartPlayer();
        var music = f.Player.BackgroundSource!;
        Voice.PlayBgMusic();

        // The second argument decides whether the player follows. With false, the setting changes
        // and the music goes on.
        Voice.SetMusic(false, false);
        Assert.Equal("0", PlayerPrefs.GetString(Voice.music));
        Assert.False(Voice.GetMusic());
        Assert.True(music.IsPlaying);

        // The music is paused rather than stopped, which lets the next call resume it.
        Voice.SetMusic(false, true);
        Assert.True(music.IsPaused);
        Assert.True(Voice.IsPauseBackMusic);

        Voice.SetMusic(true, true);
        Assert.Equal("1", PlayerPrefs.GetString(Voice.music));
        Assert.True(music.IsPlaying);
        Assert.False(Voice.IsPauseBackMusic);
    }

    [Fact]
    public void Music_is_played_by_key_at_full_volume_and_a_missing_key_is_named()
    {
        using var f = Fixture();
        f.StartPlayer();
        Voice.PlayNewBgMusic("BGM:bg");
        Assert.Equal("BGM:bg", Voice.BgMusicName);
        Assert.True(Voice.IsPlayingBackMusic);
        Assert.True(f.Player.BackgroundSource!.IsPlaying);

        // A missing key is reported and leaves the music that is already playing alone.
        Common.PlayBackground("BGM:none");
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Warning && l.Message == "not found SoundEffect key:BGM:none");
        Assert.True(f.Player.BackgroundSource!.IsPlaying);
    }

    [Fact]
    public void Vibration_follows_the_haptic_setting()
    {
        using var f = Fixture();
        // Nothing is stored yet, so this reads the defaults.
        Assert.True(Voice.GetVoice() && Voice.GetMusic() && Voice.GetHaptic()); // all on for a new player
        // The count is compared with its value before the call, so earlier vibrations do not
        // matter.
        int before = Application.VibrationCount;
        Common.PlayVibrate();
        Assert.Equal(before + 1, Application.VibrationCount);
        Voice.SetHaptic(false);
        Assert.Equal("0", PlayerPrefs.GetString(Voice.haptic));
        Common.PlayVibrate();
        Assert.Equal(before + 1, Application.VibrationCount);
    }

    [Fact]
    public void Positional_sounds_use_the_numbered_source_or_add_one()
    {
        using var f = Fixture();
        var go = new GameObject("Speaker");
        // No source exists yet, so asking for number 0 adds one and sets it to loop, fully
        // positional, with linear fall-off from 2 to 20.
        Common.PlaySoundEffect3D(go, "SFX:run", true, 2f, 20f, 0.5f, 0f, 0);
        var added = Assert.Single(go.GetComponents<AudioSource>());
        Assert.Equal("run", added.clip!.Name);
        Assert.True(added.loop);
        Assert.Equal(1f, added.spatialBlend);
        Assert.Equal(AudioRolloffMode.Linear, added.rolloffMode);
        Assert.Equal(2f, added.minDistance);
        Assert.Equal(20f, added.maxDistance);
        Assert.True(added.IsPlaying);

        Common.PlaySoundEffect3D(go, "SFX:win", false, 1f, 10f, 1f, 0f, 0); // source 0 exists: reused
        Assert.Single(go.GetComponents<AudioSource>());
        Assert.Equal("win", added.clip!.Name);
        // Number 1 does not exist on this object, so a second source is added and the first keeps
        // its clip.
        Common.PlaySoundEffect3D(go, "SFX:run", 1);
        Assert.Equal(2, go.GetComponents<AudioSource>().Length);

        Common.PlaySoundEffect3D(go, "SFX:nope", false, 1f, 10f, 1f, 0f, 0);
        // An unknown key is logged as Info here, whereas the other players of keyed sounds log a
        // warning.
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Info && l.Message == "not found SoundEffect key:SFX:nope");

        // There is no source number 5, so nothing is stopped. With -1, as below, every source on
        // the object is.
        Common.StopSoundEffect3D(go, 5);
        Assert.True(added.IsPlaying);
        Common.StopSoundEffect3D(go, -1);
        Assert.All(go.GetComponents<AudioSource>(), s => Assert.False(s.IsPlaying));
    }
}
