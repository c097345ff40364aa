/*
 * Plays the shipped game in a headless world and checks what the pause menu does to the game
 * clock, the sound, the input, the run and the stored settings. A test makes a TestWorld, boots
 * the first scene (through BootAndStart, or by hand when the start prompt itself matters), then
 * sends input with Tap, Back and Click. Input is only acted on when the driver steps a frame, so
 * the number of steps between an input and its check is part of the test. The checks read the
 * singletons PauseMenu.Inst, Boy.Inst, LevelUI.Inst and GameResult.Inst, which are filled only
 * once the scene or screen that owns them is up, and which must be read again after a restart.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The pause menu over the shipped game, driven by keys, clicks and focus changes.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// Leaves the world in a running level: the scene gets 30 frames to settle, then a tap in the
    /// middle of the 540-wide screen answers the start prompt. IsFirstIn turning false proves that
    /// the tap was taken, so a test fails here rather than later if the boot goes wrong. The size
    /// is set here, so a test that wants another window must resize after this call.
    /// </summary>
    private static void BootAndStart(TestWorld w)
    {
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        w.Driver.Tap(new Vector2(270, 400));
        Assert.False(LevelUI.IsFirstIn);
    }

    /// <summary>
    /// Queues the key and runs the one frame that reads it, so the caller sees the state right
    /// after the press. Keys that act on their release need a second frame, as in Back.
    /// </summary>
    private static void Tap(TestWorld w, KeyCode key)
    {
        w.Driver.Input.KeyTap(key);
        w.Driver.Step();
    }

    /// <summary>The back key acts on its release, the frame after the press.</summary>
    private static void Back(TestWorld w)
    {
        w.Driver.Input.KeyTap(KeyCode.Escape);
        w.Driver.Step(2);
    }

    /// <summary>
    /// Taps the centre of the control's present screen rectangle, so it follows the layout at any
    /// window size: a control at X 100 that is 80 wide is tapped at X 140. The control must already
    /// be laid out where it is to be hit.
    /// </summary>
    private static void Click(TestWorld w, Component control)
    {
        var r = control.GetComponent<RectTransform>()!.ScreenRect;
        w.Driver.Tap(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    /// <summary>Where everything in the world is and how far along its clocks are, the pause menu aside.</summary>
    private static List<string> Snapshot()
    {
        // The state is kept as lines of text, so a snapshot stays valid after its world is
        // disposed. Two snapshots are compared line by line in order, so the objects must be
        // walked in the same order both times.
        var lines = new List<string>();
        foreach (var root in World.Roots)
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                // the waiting girls pick their greeting at random
                if (t.GetComponentInParent<PauseMenu>() != null || t.GetComponentInParent<Girl>() != null) continue;
                lines.Add($"{t.Name} {t.Position} {t.EulerAngles} {t.LocalScale}");
            }
        // Girls are left out here for the same reason as above: a random greeting would put a
        // different clip time in two otherwise equal runs.
        foreach (var a in EngineObject.FindObjectsOfType<Animator>())
            if (a.GetComponentInParent<Girl>() == null) lines.Add($"{a.Name} {a.GetCurrentStateInfo(0).NormalizedTime}");
        foreach (var s in EngineObject.FindObjectsOfType<AudioSource>())
            lines.Add($"{s.Name} {s.clip?.Name} {s.IsPlaying} {MathF.Round(s.Time, 3)}"); // the sound clock sums real seconds in floats
        foreach (var p in EngineObject.FindObjectsOfType<ParticleSystem>())
            lines.Add($"{p.Name} {p.ParticleCount}");
        // The game clock is compared too, so a pause that let time run on would fail even if
        // nothing had moved.
        lines.Add($"game time {Time.GameTime}");
        return lines;
    }

    /// <summary>
    /// Compares an unbroken run with one that is paused halfway. Both must have played the same
    /// number of moving frames at the end, or the snapshots differ for no fault of the menu.
    /// </summary>
    [Fact]
    public void Pausing_stops_the_clock_and_everything_that_moves_and_resuming_goes_on_exactly_where_it_stopped()
    {
        List<string> reference;
        using (var w = new TestWorld())
        {
            BootAndStart(w);
            // 210 frames in all, to match the paused run below: 120 before the pause, 1 for the
            // frame that reads the P key and still runs, and 89 after resuming.
            w.Driver.Step(120 + 1 + 89);
            reference = Snapshot();
        }

        using (var w = new TestWorld())
        {
            BootAndStart(w);
            w.Driver.Step(120);
            Tap(w, KeyCode.P); // this frame still runs; the clock stands from the next
            var menu = PauseMenu.Inst!;
            Assert.True(menu.IsOpen);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(AudioListener.Pause);
            var paused = Snapshot();
            // The driver goes on stepping frames here, so anything that moves by something other
            // than the game clock would show up in the next snapshot.
            w.Driver.RunSeconds(3f);
            Assert.Equal(paused, Snapshot());

            // The frame that reads this key adds no game time, as the clock still stands when it
            // begins. That is why the reference run has no frame for it.
            Tap(w, KeyCode.P);
            Assert.False(menu.IsOpen);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(AudioListener.Pause);
            w.Driver.Step(89);
            Assert.Equal(reference, Snapshot());
        }
    }

    /// <summary>
    /// Boots by hand, since BootAndStart would tap the start prompt away before it could be
    /// checked.
    /// </summary>
    [Fact]
    public void Escape_opens_the_overlay_in_a_run_and_resumes_from_it_and_the_pause_button_shows_only_in_a_run()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        var menu = PauseMenu.Inst!;
        Assert.False(menu.pauseButton!.GameObject.ActiveSelf); // on the start prompt

        // Escape on the start prompt asks to quit; Escape again takes the question back
        Back(w);
        Assert.True(menu.IsAskingToQuit);
        Assert.False(Application.QuitRequested);
        Back(w);
        Assert.False(menu.IsAskingToQuit);
        Assert.Equal(1f, Time.TimeScale);

        w.Driver.Tap(new Vector2(270, 400));
        w.Driver.Step();
        Assert.True(menu.pauseButton.GameObject.ActiveSelf);
        Back(w);
        Assert.True(menu.IsOpen);
        Assert.False(menu.pauseButton.GameObject.ActiveSelf);
        Back(w);
        Assert.False(menu.IsOpen);

        // the corner button pauses too, and a drag over the overlay does not steer him
        Click(w, menu.pauseButton);
        Assert.True(menu.IsOpen);
        var boy = Boy.Inst!;
        var at = boy.Transform.Position;
        // A 400 pixel sideways drag in 20 frames, which would steer him if it reached the run.
        w.Driver.Drag(new Vector2(100, 300), new Vector2(500, 300), 20);
        w.Driver.PointerUp();
        Assert.Equal(at, boy.Transform.Position);
        Click(w, menu.resumeButton!);
        Assert.False(menu.IsOpen);
        w.Driver.RunSeconds(2f);
        // He walks on, but his X is still the one from before the drag: steering done over the
        // overlay must be dropped, not saved up and applied on resuming.
        Assert.True(boy.Transform.Position.Z > at.Z + 5f);
        Assert.Equal(at.X, boy.Transform.Position.X, 3);
    }

    /// <summary>
    /// The question lies over the overlay, so answering no must leave the game paused with the
    /// clock at 0. Quitting only sets QuitRequested, which lets the test read the answer.
    /// </summary>
    [Fact]
    public void Quit_asks_once_and_yes_quits_while_no_goes_back_to_the_overlay()
    {
        using var w = new TestWorld();
        BootAndStart(w);
        var menu = PauseMenu.Inst!;
        Tap(w, KeyCode.P);
        Click(w, menu.quitButton!);
        Assert.True(menu.IsAskingToQuit);
        Assert.False(Application.QuitRequested);
        Click(w, menu.noButton!);
        Assert.False(menu.IsAskingToQuit);
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, Time.TimeScale);

        Click(w, menu.quitButton!);
        Tap(w, KeyCode.Enter); // confirms the question
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void On_the_result_screen_Escape_asks_to_quit_and_the_gamepad_drives_the_same_menu()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        Tap(w, KeyCode.GamepadA); // starts the run
        Assert.False(LevelUI.IsFirstIn);
        var menu = PauseMenu.Inst!;
        Tap(w, KeyCode.GamepadStart);
        Assert.True(menu.IsOpen);
        // The B button is given two frames, as Escape is in Back.
        w.Driver.Input.KeyTap(KeyCode.GamepadB);
        w.Driver.Step(2);
        Assert.False(menu.IsOpen);

        // Puts up the win screen directly, without playing the level to its end.
        GameResult.Create(true);
        w.Driver.Step(2);
        Tap(w, KeyCode.P); // no pausing outside a run
        Assert.False(menu.IsOpen);
        Back(w);
        Assert.True(menu.IsAskingToQuit);
        Assert.Equal(0f, Time.TimeScale);
        Back(w);
        Assert.False(menu.IsAskingToQuit);
        // No overlay lies under the question here, so taking it back sets the clock going again,
        // unlike the no button in a paused run.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Application.QuitRequested);
        Assert.NotNull(GameResult.Inst);
    }

    /// <summary>
    /// Losing focus pauses by itself, but regaining it must not resume: the player does that, so he
    /// is not thrown back into a moving run.
    /// </summary>
    [Fact]
    public void Losing_focus_pauses_a_run_and_holds_the_sound_and_regaining_it_keeps_the_overlay_until_resumed()
    {
        using var w = new TestWorld();
        BootAndStart(w);
        var menu = PauseMenu.Inst!;
        w.Driver.Step(30);
        var music = TovSound2D.Instance!.BackgroundSource!;
        Assert.True(music.IsPlaying);

        Application.SetPaused(true);
        w.Driver.Step();
        Assert.True(menu.IsOpen);
        Assert.True(AudioListener.Pause);
        // Music time and position are compared exactly, since neither may advance at all while
        // paused.
        float heard = music.Time;
        var at = Boy.Inst!.Transform.Position;
        w.Driver.RunSeconds(2f);
        Assert.Equal(heard, music.Time);

        Application.SetPaused(false);
        w.Driver.RunSeconds(2f);
        Assert.True(menu.IsOpen);
        Assert.True(AudioListener.Pause);
        Assert.Equal(at, Boy.Inst!.Transform.Position);

        Tap(w, KeyCode.Space); // the overlay's default: resume
        Assert.False(menu.IsOpen);
        Assert.False(AudioListener.Pause);
        w.Driver.RunSeconds(2f);
        // Two seconds have passed since the resume. The music must have gone on from where it was
        // held, with half a second of slack.
        Assert.True(music.Time > heard + 1.5f);
        Assert.True(Boy.Inst!.Transform.Position.Z > at.Z + 5f);
    }

    /// <summary>
    /// There is no run to pause on the prompt, so no overlay opens, and the sound comes back with
    /// the focus without any key.
    /// </summary>
    [Fact]
    public void Focus_lost_on_the_start_prompt_only_holds_the_sound()
    {
        using var w = new TestWorld();
        Screen.SetSize(540, 960);
        w.Driver.LoadScene(GameInfo.FirstScene);
        w.Driver.Step(30);
        Application.SetPaused(true);
        w.Driver.Step();
        Assert.False(PauseMenu.Inst!.IsOpen);
        Assert.True(AudioListener.Pause);
        Application.SetPaused(false);
        w.Driver.Step();
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_level_from_the_overlay_starts_the_level_again_with_one_player_and_a_fresh_hud()
    {
        using var w = new TestWorld();
        BootAndStart(w);
        w.Driver.RunSeconds(3f);
        var first = Boy.Inst!;
        var hud = LevelUI.Inst!;
        Tap(w, KeyCode.P);
        Click(w, PauseMenu.Inst!.restartButton!);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PauseMenu.Inst!.IsOpen);
        w.Driver.RunSeconds(3f);
        // Both variables still hold their old references. They equal null only because the
        // engine's comparison treats a destroyed object as null, so an ordinary reference check
        // would not do here.
        Assert.True(first == null && hud == null, "the abandoned run is still there");
        Assert.Single(EngineObject.FindObjectsOfType<Boy>());
        Assert.Single(EngineObject.FindObjectsOfType<LevelUI>());
        var boy = Boy.Inst!;
        // No start tap is sent after the restart: he must set off by himself, with the start
        // prompt hidden.
        Assert.True(boy.Walking);
        Assert.True(boy.Transform.Position.Z is > 10f and < 40f, $"z {boy.Transform.Position.Z}");
        Assert.Equal("LEVEL 1", LevelUI.Inst!.cclevel_Text!.text);
        Assert.False(LevelUI.Inst.ccstartbg!.ActiveSelf);
    }

    /// <summary>
    /// A timed heart pays its love out over several frames. The test starts a new run in the middle
    /// of that, in three ways, to show that the old payout does not reach the new hero's bar.
    /// </summary>
    [Theory]
    [InlineData("restart from the overlay")]
    [InlineData("Enter on the win screen")]
    [InlineData("Enter on the loss screen")]
    public void A_new_run_started_while_a_timed_heart_pays_out_shows_its_own_heros_love_from_its_first_frame(string how)
    {
        using var w = new TestWorld();
        BootAndStart(w);
        var boy = Boy.Inst!;
        // onto the level's first timed heart (at a side lane), and a few frames into its payout
        var timed = GameManger.Level!.GetComponentsInChildren<Imte_LoveValue_Time>(true)
            .Where(t => t.value > 0).OrderBy(t => t.Transform.Position.Z).First().Transform.Position;
        // Steers 120 pixels towards the heart's side: a heart at negative X ends the drag at 150,
        // one at positive X at 390.
        w.Driver.Drag(new Vector2(270, 400), new Vector2(270 + 120 * MathF.Sign(timed.X), 400), 20);
        w.Driver.PointerUp();
        int before = boy.loveValue;
        while (boy.Transform.Position.Z < timed.Z + 2f && Time.GameTime < 20f) w.Driver.Step();
        w.Driver.Step(20);
        Assert.True(boy.loveValue > before, $"the timed heart was missed at x {boy.Transform.Position.X}");

        if (how == "restart from the overlay")
        {
            Tap(w, KeyCode.P);
            Click(w, PauseMenu.Inst!.restartButton!);
        }
        else
        {
            GameResult.Create(how == "Enter on the win screen");
            w.Driver.Step(2);
            Tap(w, KeyCode.Enter); // the key is read in a script's frame, after the frame's starts
        }
        // Read at once, with no step in between, so that the loop below checks the very first
        // frame of the new run.
        var fresh = Boy.Inst!;
        Assert.NotSame(boy, fresh);
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            // The bar must show love divided by the maximum in each of 300 frames, so 50 of 200
            // would be 0.25. The cast keeps that from being a whole-number division, which would
            // give 0.
            float drawn = LevelUI.Inst!.ccprogresss_Image!.fillAmount;
            Assert.True(MathF.Abs(drawn - fresh.loveValue / (float)Map.GetMaxValue()) < 1e-4f,
                $"frame {frame} of the new run: the bar shows {drawn}, his love is {fresh.loveValue} of {Map.GetMaxValue()}");
            w.Driver.Step();
        }
    }

    [Fact]
    public void A_settings_toggle_changes_the_stored_setting_and_the_sound_at_once_and_survives_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "heartline-pause-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new TestWorld())
            {
                // Set before the boot, so the game reads its settings from this folder. The second
                // world uses the same folder and so stands for the next start of the game.
                PlayerPrefs.UseBacking(new PreferenceFile(dir));
                BootAndStart(w);
                w.Driver.Step(10);
                var music = TovSound2D.Instance!.BackgroundSource!;
                Assert.True(music.IsPlaying);
                var menu = PauseMenu.Inst!;
                Tap(w, KeyCode.P);
                Assert.True(menu.musicToggle!.IsOn);

                Click(w, menu.musicToggle);
                Assert.False(menu.musicToggle.IsOn);
                Assert.Equal("0", PlayerPrefs.GetString(Voice.music));
                Assert.False(Voice.GetMusic());
                Assert.True(music.IsPaused);

                Click(w, menu.soundToggle!);
                Assert.False(Voice.GetVoice());
                // With the sound switched off, -1 comes back in place of a playing sound.
                Assert.Equal(-1, Common.PlaySoundEffect("SFX:run"));
                Click(w, menu.vibrationToggle!);
                Assert.False(Voice.GetHaptic());
                Click(w, menu.analyticsToggle!);
                Assert.Equal("0", PlayerPrefs.GetString(AnalyticsRecorder.SettingKey));
                Click(w, menu.resumeButton!);
                w.Driver.RunSeconds(1f);
                // Resuming lets the listener go again, but must not restart music that the player
                // has switched off.
                Assert.False(music.IsPlaying);
                PlayerPrefs.ResetToMemory();
            }

            using (var w = new TestWorld())
            {
                PlayerPrefs.UseBacking(new PreferenceFile(dir));
                BootAndStart(w);
                w.Driver.RunSeconds(1f);
                Assert.False(TovSound2D.Instance!.BackgroundSource!.IsPlaying);
                var menu = PauseMenu.Inst!;
                Tap(w, KeyCode.P);
                Assert.False(menu.musicToggle!.IsOn);
                Assert.False(menu.soundToggle!.IsOn);
                Assert.False(menu.vibrationToggle!.IsOn);
                Assert.False(menu.analyticsToggle!.IsOn);
                Assert.Equal("OFF", menu.musicToggle.Transform.Find("state/value")!.GameObject.GetComponent<Text>()!.text);

                // switched back on, the music starts at once (it never started in this run)
                Click(w, menu.musicToggle);
                // The overlay holds all sound while it is open, so the music can only be heard to
                // start after resuming.
                Click(w, menu.resumeButton!);
                w.Driver.Step(5);
                Assert.True(TovSound2D.Instance!.BackgroundSource!.IsPlaying);
                Assert.Equal("1", PlayerPrefs.GetString(Voice.music));
                PlayerPrefs.ResetToMemory();
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A tall, a wide and a very narrow window. Both panels must lie wholly inside, and since Click
    /// aims at the laid-out rectangles, the buttons must also answer there.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(400, 1200)]
    public void The_overlay_and_the_question_fit_in_the_window_and_their_buttons_are_hit_there(int width, int height)
    {
        using var w = new TestWorld();
        BootAndStart(w);
        // Resized after the boot, because BootAndStart sets its own size.
        Screen.SetSize(width, height);
        var menu = PauseMenu.Inst!;
        Tap(w, KeyCode.P);
        w.Driver.Step();
        var panel = menu.overlay!.Transform.Find("panel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height, $"panel {panel}");
        Click(w, menu.quitButton!);
        Assert.True(menu.IsAskingToQuit);
        var question = menu.confirm!.Transform.Find("panel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(question.X >= 0 && question.Y >= 0 && question.X + question.Width <= width && question.Y + question.Height <= height, $"question {question}");
        Click(w, menu.noButton!);
        Click(w, menu.resumeButton!);
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Counts the rumbles asked of it. CanVibrate begins false, so the test starts with no device
    /// able to vibrate.
    /// </summary>
    private sealed class FakePad : IVibrationDevice
    {
        public bool CanVibrate { get; set; }
        public int Rumbles;
        public void Vibrate() => Rumbles++;
    }

    [Fact]
    public void The_vibration_switch_says_when_nothing_can_vibrate_and_a_gamepad_rumbles_when_the_game_vibrates()
    {
        using var w = new TestWorld();
        var pad = new FakePad();
        Application.VibrationDevice = pad;
        BootAndStart(w);
        var menu = PauseMenu.Inst!;
        Tap(w, KeyCode.P);
        Assert.True(menu.vibrationNoDevice!.ActiveSelf);
        Assert.False(menu.vibrationLabel!.ActiveSelf);
        Assert.Equal("no gamepad to rumble", menu.vibrationNoDevice.Transform.Find("@1061")!.GameObject.GetComponent<Text>()!.text);
        Click(w, menu.resumeButton!);

        pad.CanVibrate = true; // plugged in meanwhile: the next opening shows the plain switch
        Tap(w, KeyCode.P);
        Assert.False(menu.vibrationNoDevice.ActiveSelf);
        Assert.True(menu.vibrationLabel.ActiveSelf);
        Click(w, menu.resumeButton!);

        Common.PlayVibrate();
        Assert.Equal(1, pad.Rumbles);
        Voice.SetHaptic(false);
        Common.PlayVibrate();
        // The count stays at 1: with the setting off, the call no longer reaches the pad.
        Assert.Equal(1, pad.Rumbles);
    }

    /// <summary>
    /// OffForRun overrides what the toggle shows and blocks its press, while the stored switch is
    /// kept apart and must survive the click.
    /// </summary>
    [Fact]
    public void With_analytics_off_for_the_run_the_switch_shows_off_and_cannot_be_pressed()
    {
        using var w = new TestWorld();
        BootAndStart(w);
        AnalyticsRecorder.OffForRun = true;
        var menu = PauseMenu.Inst!;
        Tap(w, KeyCode.P);
        Assert.False(menu.analyticsToggle!.IsOn);
        Click(w, menu.analyticsToggle);
        Assert.False(menu.analyticsToggle.IsOn);
        Assert.True(AnalyticsRecorder.GetSwitch()); // the stored switch is the player's, untouched
    }
}
