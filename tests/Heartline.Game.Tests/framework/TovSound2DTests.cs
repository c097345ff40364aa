/*
 * Drives the sound player through its static calls, on silent clips of known length served by
 * SoundFixture, and moves time on to see sounds end. Two numbers are compared throughout:
 * EffectCount, the effects registered under an id, and SourceCount, the audio sources on the
 * application object including the one for music. The first two overlapping effects become lasting
 * pool members; extras leave the registry after they end or are stopped, but their sources are
 * kept for reuse. Most tests register clips, call StartPlayer and only then play.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public class TovSound2DTests
{
    /// <summary>
    /// Returns the id of the started effect, or -1 when nothing was started.
    /// </summary>
    private static int Play(string clip) => TovSound2D.PlayEffect(clip, false, 1f, 0f);

    [Fact]
    public void Effect_ids_count_up_from_1025_even_when_a_finished_source_is_reused()
    {
        using var f = new SoundFixture().Clip("blip", 0.2f);
        f.StartPlayer();
        Assert.Equal(1024, f.Player.LastEffectId);

        int first = Play("blip");
        Assert.Equal(1025, first);
        Assert.True(TovSound2D.IsPlaying(first));
        // Kept now, because the first id can no longer be looked up once its source is taken over.
        var source = TovSound2D.FindEffect(first)!.Source;

        // Longer than the 0.2 s clip and than the 0.1 s that must pass since a start, so the
        // source is free for the next effect.
        f.Driver.RunSeconds(0.5f);
        Assert.False(TovSound2D.IsPlaying(first));

        int second = Play("blip");
        Assert.Equal(1026, second);
        Assert.Same(source, TovSound2D.FindEffect(second)!.Source);
        Assert.Null(TovSound2D.FindEffect(first)); // the old id is no longer registered
        // The reused source swapped its old id for the new one, so the registry did not grow.
        Assert.Equal(1, f.Player.EffectCount);
        Assert.Equal(1027, Play("blip")); // overlapping: a new source, the next id
    }

    [Fact]
    public void Two_overlapping_effects_form_the_pool_and_a_third_is_swept_about_a_second_after_it_ends()
    {
        using var f = new SoundFixture().Clip("long", 3f).Clip("short", 0.3f);
        f.StartPlayer();
        Assert.Equal(1, f.SourceCount); // the music source

        // The first two fill the pool, so c is an extra. With the music source that makes four
        // sources.
        int a = Play("long"), b = Play("long"), c = Play("short");
        Assert.True(TovSound2D.FindEffect(a)!.IsInPool);
        Assert.True(TovSound2D.FindEffect(b)!.IsInPool);
        Assert.False(TovSound2D.FindEffect(c)!.IsInPool);
        Assert.Equal(4, f.SourceCount);

        f.Driver.RunSeconds(0.4f);
        Assert.False(TovSound2D.IsPlaying(c));
        Assert.NotNull(TovSound2D.FindEffect(c)); // finished, but waits for the sweep

        // 1.5 s in all: c ended at 0.3 s and has been swept, while the 3 s sounds a and b still
        // play.
        f.Driver.RunSeconds(1.1f);
        Assert.Null(TovSound2D.FindEffect(c));
        Assert.Equal(2, f.Player.EffectCount);
        // the swept source is kept silent for the next overlap rather than destroyed and made again
        Assert.Equal(4, f.SourceCount);

        // Pool members outlive their sounds.
        f.Driver.RunSeconds(4f);
        Assert.False(TovSound2D.IsPlaying(a));
        Assert.Equal(2, f.Player.EffectCount);
        Assert.Equal(4, f.SourceCount);

        // the next three overlapping effects reuse the pool and the kept source: no new source
        Play("long"); Play("long");
        int g = Play("long");
        Assert.False(TovSound2D.FindEffect(g)!.IsInPool);
        Assert.Equal(4, f.SourceCount);
        Assert.Equal(3, f.Player.EffectCount);
    }

    [Fact]
    public void Reserved_sources_let_a_burst_sound_without_making_one_and_the_sweep_keeps_them()
    {
        using var f = new SoundFixture().Clip("long", 3f);
        f.StartPlayer();
        TovSound2D.Reserve(5);
        Assert.Equal(6, f.SourceCount); // the music and five silent sources
        // Reserved sources carry no id, so they count as sources but not as effects.
        Assert.Equal(0, f.Player.EffectCount);

        var ids = new List<int>();
        for (int i = 0; i < 5; i++) ids.Add(Play("long"));
        // Reserving uses up no ids: the first effect still gets 1025.
        Assert.Equal(new[] { 1025, 1026, 1027, 1028, 1029 }, ids);
        Assert.True(TovSound2D.FindEffect(ids[0])!.IsInPool);
        Assert.True(TovSound2D.FindEffect(ids[1])!.IsInPool);
        Assert.False(TovSound2D.FindEffect(ids[2])!.IsInPool);
        Assert.All(ids, id => Assert.True(TovSound2D.IsPlaying(id)));
        Assert.Equal(6, f.SourceCount);

        // past their end the three extras leave the registry, over several sweeps, without growing anything
        f.Driver.RunSeconds(6f);
        Assert.Equal(2, f.Player.EffectCount);
        Assert.Equal(6, f.SourceCount);
        // Two pool members and three kept sources cover the second burst, so the registry goes
        // from 2 back to 5 with no source added.
        for (int i = 0; i < 5; i++) Play("long");
        Assert.Equal(6, f.SourceCount);
        Assert.Equal(5, f.Player.EffectCount);
    }

    [Fact]
    public void A_source_is_reused_only_once_more_than_a_tenth_of_a_second_has_passed_since_its_start()
    {
        using var f = new SoundFixture().Clip("tick", 0.03f);
        f.StartPlayer();
        int a = Play("tick");
        f.Driver.Step(3); // 0.05 s: the tick is over, but it started less than 0.1 s ago
        Assert.False(TovSound2D.IsPlaying(a));

        int b = Play("tick");
        Assert.NotSame(TovSound2D.FindEffect(a)!.Source, TovSound2D.FindEffect(b)!.Source);
        Assert.Equal(2, f.Player.EffectCount);

        // The first tick is now 0.25 s old and the second 0.2 s, both beyond the 0.1 s limit.
        f.Driver.RunSeconds(0.2f);
        Play("tick");
        Assert.Equal(2, f.Player.EffectCount); // now a finished source is taken again
        Assert.Equal(3, f.SourceCount);
    }

    [Fact]
    public void A_paused_effect_is_neither_reused_nor_swept_and_plays_on_when_resumed()
    {
        using var f = new SoundFixture().Clip("long", 5f).Clip("half", 0.5f);
        f.StartPlayer();
        // Two 5 s sounds occupy the pool for the whole test, which makes c an extra, the kind that
        // the sweep would remove.
        Play("long");
        Play("long");
        int c = Play("half");
        TovSound2D.PauseEffect(c);
        Assert.True(TovSound2D.FindEffect(c)!.IsPause);
        // IsPlaying is false for a paused effect just as for a finished one; IsPause tells them
        // apart.
        Assert.False(TovSound2D.IsPlaying(c));

        f.Driver.RunSeconds(2.5f); // two sweeps; the paused source is silent all along
        Assert.NotNull(TovSound2D.FindEffect(c));

        int d = Play("half"); // the pool is busy, the paused source is not free: a new one
        Assert.NotSame(TovSound2D.FindEffect(c)!.Source, TovSound2D.FindEffect(d)!.Source);
        Assert.Equal(4, f.Player.EffectCount);

        // The effect resumes after 2.5 s of pause although its clip lasts only 0.5 s, so paused
        // time does not use up the sound.
        TovSound2D.ResumeEffect(c);
        Assert.False(TovSound2D.FindEffect(c)!.IsPause);
        Assert.True(TovSound2D.IsPlaying(c));
    }

    [Fact]
    public void Stopping_keeps_pool_members_registered_and_lets_extra_sources_go()
    {
        using var f = new SoundFixture().Clip("long", 3f);
        f.StartPlayer();
        int a = Play("long"), b = Play("long"), c = Play("long"), d = Play("long");

        TovSound2D.StopEffect(a);
        var pooled = TovSound2D.FindEffect(a);
        Assert.NotNull(pooled);
        Assert.False(TovSound2D.IsPlaying(a));
        // A stopped pool member keeps its id and source but gives up its clip.
        Assert.True(pooled!.Source!.clip == null);

        // The same call on an extra removes its id at once, without waiting for the sweep.
        TovSound2D.StopEffect(c);
        Assert.Null(TovSound2D.FindEffect(c));
        TovSound2D.StopEffect(-5); // ignored
        TovSound2D.StopEffect(99999);

        // At this point a, b and d are registered. b is stopped but stays as a pool member, and d
        // plays on although it is an extra.
        TovSound2D.StopAllEffectExcept(d);
        Assert.True(TovSound2D.IsPlaying(d));
        Assert.False(TovSound2D.IsPlaying(b));
        Assert.NotNull(TovSound2D.FindEffect(b));

        TovSound2D.StopAllEffect();
        Assert.Null(TovSound2D.FindEffect(d));
        Assert.Equal(2, f.Player.EffectCount);
        f.Driver.Step();
        Assert.Equal(5, f.SourceCount); // music + the two pool members + the two extras, silent and unregistered
        Assert.All(f.App.GetComponents<AudioSource>(), s => Assert.False(s.IsPlaying && s != f.Player.BackgroundSource));

        // A stopped pool member is free again once a tenth of a second has passed since its start.
        f.Driver.RunSeconds(0.2f);
        // The new effect takes over a pool member's source, so the count stays at 2.
        int e = Play("long");
        Assert.Equal(2, f.Player.EffectCount);
        Assert.True(TovSound2D.IsPlaying(e));
    }

    [Fact]
    public void The_music_last_started_is_not_restarted_even_after_a_pause()
    {
        using var f = new SoundFixture().Clip("bg", 10f);
        f.StartPlayer();
        var music = f.Player.BackgroundSource!;
        Assert.True(music.loop);
        Assert.False(music.playOnAwake);

        TovSound2D.PlayBackgroundMusic("bg", 0.8f);
        Assert.True(music.IsPlaying);
        Assert.Equal("bg", music.clip!.Name);
        Assert.Equal(0.8f, music.volume);
        Assert.Equal("bg", TovSound2D.LastPlayingBgMusicName);

        f.Driver.RunSeconds(1f);
        TovSound2D.PauseBackgroundMusic();
        // The name matches the music last started, so the request is ignored: the source stays
        // paused, the volume stays 0.8 and no second log line appears. Only the resume below makes
        // it sound again.
        TovSound2D.PlayBackgroundMusic("bg", 1f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0.8f, music.volume);
        Assert.Single(f.World.Lines, l => l.Message == "PlayBackgroundMusic Audio/bg");

        TovSound2D.ResumeBackgroundMusic();
        Assert.True(music.IsPlaying);

        // A missing music leaves the current one playing.
        TovSound2D.PlayBackgroundMusic("nope", 1f);
        Assert.True(f.World.Logged(LogLevel.Info, "TovSound2D: not found audio clip nope"));
        Assert.True(music.IsPlaying);
        Assert.Equal("bg", TovSound2D.LastPlayingBgMusicName);
    }

    [Fact]
    public void Muted_music_mutes_its_source_and_the_one_shots_that_share_it()
    {
        using var f = new SoundFixture().Clip("bg", 10f).Clip("blip", 0.2f);
        // Set before a player exists: the value goes to the store, and the player applies it to
        // its music source when it starts.
        TovSound2D.MuteBackground = true;
        Assert.Equal(1, PlayerPrefs.GetInt("isSound2DMuteBackground"));
        f.StartPlayer();
        var music = f.Player.BackgroundSource!;
        Assert.True(music.mute);

        TovSound2D.PlayBackgroundMusic("bg", 1f);
        TovSound2D.PlayEffectOneShot("blip", 1f);
        Assert.True(music.IsPlayingOneShot);
        // The gain is 0 although the one-shot was asked for at volume 1, since muting acts on the
        // whole source.
        Assert.Equal(0f, music.ComputeGain()); // the one-shot shares the muted source

        TovSound2D.MuteBackground = false;
        Assert.False(music.mute);
    }

    [Fact]
    public void Global_mute_is_stored_sets_the_master_volume_and_tells_subscribers()
    {
        using var f = new SoundFixture();
        // Stored before the player starts, so the startup has to read it and bring the master
        // volume to 0.
        PlayerPrefs.SetInt("isSound2DMute", 1);
        f.StartPlayer();
        Assert.True(TovSound2D.Mute);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(f.Player.Listener != null);

        var heard = new List<bool>();
        TovSound2D.OnMuteCallback += heard.Add;
        TovSound2D.Mute = false;
        Assert.Equal(1f, AudioListener.Volume);
        TovSound2D.Mute = true;
        Assert.Equal(0f, AudioListener.Volume);
        // Holds just the two changes made after subscribing, in order.
        Assert.Equal(new[] { false, true }, heard);
        Assert.Equal(1, PlayerPrefs.GetInt("isSound2DMute"));

        // Read from the store every time.
        PlayerPrefs.SetInt("isSound2DMute", 0);
        Assert.False(TovSound2D.Mute);
    }

    [Fact]
    public void Muted_effects_start_nothing_and_the_flag_is_read_from_the_store_once()
    {
        using var f = new SoundFixture().Clip("blip", 0.2f);
        // Has to be written before the flag is first read, because later changes made directly in
        // the store go unnoticed.
        PlayerPrefs.SetInt("isSound2DMuteSoundEffect", 1);
        f.StartPlayer();
        Assert.Equal(-1, Play("blip"));
        Assert.Equal(0, f.Player.EffectCount);

        PlayerPrefs.SetInt("isSound2DMuteSoundEffect", 0); // cached: not seen
        Assert.True(TovSound2D.MuteSoundEffect);

        // The setter updates both the cached flag and the store. The default of 5 would show up if
        // the key were missing.
        TovSound2D.MuteSoundEffect = false;
        Assert.Equal(0, PlayerPrefs.GetInt("isSound2DMuteSoundEffect", 5));
        // The muted request used up no id, so numbering still begins at 1025.
        Assert.Equal(1025, Play("blip"));
    }

    [Fact]
    public void A_missing_clip_is_named_in_a_warning_and_reports_minus_one()
    {
        using var f = new SoundFixture();
        f.StartPlayer();
        Assert.Equal(-1, Play("nope"));
        // A missing effect is logged as a warning, whereas a missing music is logged with the same
        // text at Info level.
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Warning && l.Message == "TovSound2D: not found audio clip nope");
        Assert.Equal(0, f.Player.EffectCount);
    }

    [Fact]
    public void Without_a_player_requests_fail_quietly_and_a_second_player_stays_inert()
    {
        using var f = new SoundFixture().Clip("blip", 0.2f);
        // No player exists yet, so these calls must neither throw nor start anything.
        Assert.Equal(-1, Play("blip"));
        Assert.False(TovSound2D.IsPlaying(1025));
        Assert.Null(TovSound2D.FindEffect(1025));
        TovSound2D.PauseEffect(1025);
        TovSound2D.StopAllEffect();
        // Takes the clip itself rather than a name, so no lookup can end the call before the
        // missing player matters.
        TovSound2D.PlayBackgroundMusic(SoundFixture.MakeClip("m", 1f), 1f);
        TovSound2D.PauseBackgroundMusic();

        var first = f.StartPlayer();
        // A second player on the same object must not replace the instance or add a music source
        // of its own, hence the count of 1.
        var extra = f.App.AddComponent<TovSound2D>();
        f.Driver.Step();
        Assert.Same(first, TovSound2D.Instance);
        Assert.Equal(1, f.SourceCount);
        Assert.Null(extra.BackgroundSource);
    }

    [Fact]
    public void The_listener_can_be_removed_and_created_again()
    {
        using var f = new SoundFixture();
        f.StartPlayer();
        TovSound2D.RemoveAudioListener();
        // The listener is gone only after a step, so the checks have to wait for it.
        f.Driver.Step();
        Assert.Null(f.Player.Listener);
        Assert.Empty(f.App.GetComponents<AudioListener>());
        TovSound2D.CreateAudioListener();
        // Repeated on purpose: with a listener already there, the call adds no second one.
        TovSound2D.CreateAudioListener();
        Assert.Single(f.App.GetComponents<AudioListener>());
    }
}
