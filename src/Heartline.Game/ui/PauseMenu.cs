using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The pause button in the HUD's corner, the pause overlay (resume, restart the level, the sound, music,
/// vibration and analytics settings, quit) and the quit question. The vibration switch says so when nothing
/// can vibrate (no gamepad that rumbles); the analytics switch is shown off and cannot be pressed while the
/// host turned analytics off for the run. While a dialog is open the game clock stands still and
/// all sound holds; losing the window's focus opens the overlay during a run and holds the sound until the
/// focus returns. Keys: Escape (and the gamepad's B) goes back, P (and Start) pauses, Space/Enter (and A)
/// presses the start prompt, the result screen's button or the dialog's default.
/// </summary>
public sealed class PauseMenu : ScriptBehaviour
{
    public const string AssetPath = "UI/PauseMenu";

    public static PauseMenu? Inst { get => PerWorld<PauseMenu>.Current; set => PerWorld<PauseMenu>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => PerWorld<PauseMenu>.Register(world);

    public Button? pauseButton;
    public GameObject? overlay;
    public GameObject? confirm;
    public Button? resumeButton;
    public Button? restartButton;
    public Button? quitButton;
    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Toggle? vibrationToggle;
    /// <summary>The vibration switch's plain label, and what it shows instead when nothing can vibrate.</summary>
    public GameObject? vibrationLabel;
    public GameObject? vibrationNoDevice;
    public Toggle? analyticsToggle;
    public Button? yesButton;
    public Button? noButton;

    [NonSerialized] private bool frozen;
    [NonSerialized] private float scaleBeforePause = 1f;
    [NonSerialized] private bool focusLost;
    [NonSerialized] private bool pauseButtonShown;

    /// <summary>The overlay is open (the quit question may be open over it).</summary>
    public bool IsOpen => overlay != null && overlay.ActiveSelf;
    /// <summary>The quit question is open.</summary>
    public bool IsAskingToQuit => confirm != null && confirm.ActiveSelf;

    /// <summary>A level is being played: past the start prompt and before the result screen.</summary>
    public static bool InRun => LevelUI.Inst != null && !LevelUI.IsFirstIn && GameResult.Inst == null && Boy.Inst != null;

    /// <summary>The live menu, or a new one on the scene's canvas; null (logged) without a canvas or the asset.</summary>
    public static PauseMenu? Create()
    {
        if (Inst != null) return Inst;
        var canvas = GameObject.Find("Canvas");
        if (canvas == null)
        {
            Log.Warning("PauseMenu: no scene object named 'Canvas'; there is no pause menu");
            return null;
        }
        // without it there is no pause: a content error, not a warning nobody sees
        var root = Common.InstantiateDump(AssetPath, canvas)
            ?? throw new ContentException(AssetPath, "", "missing: the pause screen, without which the game cannot be paused");
        var menu = root.GetComponent<PauseMenu>();
        if (menu == null)
        {
            Destroy(root);
            throw new ContentException(AssetPath, "root", "the pause screen's root needs the PauseMenu script");
        }
        Inst = menu;
        return menu;
    }

    protected override void Start()
    {
        Listen(pauseButton, Open, "pausebutton");
        Listen(resumeButton, Resume, "resume");
        Listen(restartButton, Restart, "restart");
        Listen(quitButton, AskQuit, "quit");
        Listen(yesButton, Quit, "yes");
        Listen(noButton, CancelQuit, "no");
        if (soundToggle != null) soundToggle.onValueChanged.AddListener(SetSound);
        if (musicToggle != null) musicToggle.onValueChanged.AddListener(SetMusic);
        if (vibrationToggle != null) vibrationToggle.onValueChanged.AddListener(SetVibration);
        if (analyticsToggle != null) analyticsToggle.onValueChanged.AddListener(SetAnalytics);
        ShowSettings();
    }

    private static void Listen(Button? button, Action action, string name)
    {
        if (button != null) button.onClick.AddListener(action);
        else Log.Warning($"PauseMenu: '{AssetPath}' has no button '{name}'");
    }

    protected override void Update()
    {
        RefreshPauseButton();
        if (Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.GamepadStart))
        {
            if (IsAskingToQuit) { }
            else if (IsOpen) Resume();
            else if (InRun) Open();
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.GamepadA)) Confirm();
        if (Input.GetKeyUp(KeyCode.GamepadB)) Back();
    }

    private void RefreshPauseButton()
    {
        bool show = InRun && !IsOpen;
        if (show == pauseButtonShown || pauseButton == null) return;
        pauseButton.GameObject.SetActive(show);
        pauseButtonShown = show;
    }

    protected override void OnApplicationPause(bool paused)
    {
        focusLost = paused;
        if (paused && InRun) Open();
        ApplyAudio();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
        Thaw();
        focusLost = false;
        ApplyAudio();
    }

    /// <summary>The back key: closes the question, resumes from the overlay, pauses a run, and elsewhere asks to quit.</summary>
    public static bool Back()
    {
        var menu = Inst;
        if (menu == null) return false;
        if (menu.IsAskingToQuit) menu.CancelQuit();
        else if (menu.IsOpen) menu.Resume();
        else if (InRun) menu.Open();
        else menu.AskQuit();
        return true;
    }

    /// <summary>Space, Enter or the gamepad's A: the default of whatever is in front.</summary>
    private void Confirm()
    {
        if (IsAskingToQuit) { Press(yesButton); return; }
        if (IsOpen) { Press(resumeButton); return; }
        var result = GameResult.Inst;
        if (result != null)
        {
            // the win screen's next level, else a replay
            var next = result.ccnext_Button;
            if (next != null && next.IsInteractable()) Press(next);
            else Press(result.iswin ? result.ccwinreplay_Button : result.ccfailreplay_Button);
            return;
        }
        var hud = LevelUI.Inst;
        if (hud != null && LevelUI.IsFirstIn) Press(hud.ccclick_Button);
    }

    /// <summary>Presses a control as a click would, with its sound and its own listeners.</summary>
    private static void Press(Button? button)
    {
        if (button != null && button.IsInteractable()) button.Press();
    }

    public void Open()
    {
        if (overlay == null) return;
        ShowSettings();
        overlay.SetActive(true);
        if (confirm != null) confirm.SetActive(false);
        Freeze();
        RefreshPauseButton();
    }

    public void Resume()
    {
        if (overlay != null) overlay.SetActive(false);
        if (confirm != null) confirm.SetActive(false);
        Thaw();
        RefreshPauseButton();
    }

    /// <summary>The same level from its start; the HUD of the abandoned run goes with it.</summary>
    public void Restart()
    {
        Resume();
        GameResult.Close();
        LevelUI.Close();
        GameManger.Replay();
    }

    public void AskQuit()
    {
        if (confirm == null) { Quit(); return; }
        confirm.SetActive(true);
        Freeze();
    }

    public void CancelQuit()
    {
        if (confirm != null) confirm.SetActive(false);
        if (!IsOpen) Thaw();
    }

    public void Quit()
    {
        var app = TovApplication.AppInstance;
        if (app != null) app.QuitGame();
        else Application.Quit();
    }

    private void Freeze()
    {
        if (!frozen)
        {
            scaleBeforePause = Time.TimeScale;
            Time.TimeScale = 0f;
            frozen = true;
        }
        ApplyAudio();
    }

    private void Thaw()
    {
        if (frozen)
        {
            Time.TimeScale = scaleBeforePause;
            frozen = false;
        }
        ApplyAudio();
    }

    private void ApplyAudio() => AudioListener.Pause = frozen || focusLost;

    /// <summary>Shows the stored settings on the toggles without treating that as a change.</summary>
    private void ShowSettings()
    {
        Show(soundToggle, Voice.GetVoice());
        Show(musicToggle, Voice.GetMusic());
        Show(vibrationToggle, Voice.GetHaptic());
        bool felt = Application.CanVibrate;
        if (vibrationLabel != null) vibrationLabel.SetActive(felt);
        if (vibrationNoDevice != null) vibrationNoDevice.SetActive(!felt);
        Show(analyticsToggle, AnalyticsRecorder.IsOn);
        if (analyticsToggle != null) analyticsToggle.interactable = !AnalyticsRecorder.OffForRun;
    }

    private static void Show(Toggle? toggle, bool on)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(on);
        var value = toggle.Transform.Find("state/value");
        var label = value != null ? value.GameObject.GetComponent<Text>() : null;
        if (label != null) label.text = Common.GetString(on ? "@1022" : "@1023");
    }

    private void SetSound(bool on)
    {
        Voice.SetVoice(on);
        // switched off, what is sounding stops too rather than playing out after the menu
        if (!on) TovSound2D.StopAllEffect();
        Show(soundToggle, on);
    }

    private void SetMusic(bool on)
    {
        Voice.SetMusic(on, true);
        Show(musicToggle, on);
    }

    private void SetVibration(bool on)
    {
        Voice.SetHaptic(on);
        Show(vibrationToggle, on);
    }

    private void SetAnalytics(bool on)
    {
        AnalyticsRecorder.SetSwitch(on);
        Show(analyticsToggle, on);
    }
}
