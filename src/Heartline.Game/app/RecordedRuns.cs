using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The game's side of recorded runs: what a recording's header says about the start (version, content,
/// level, stored progress), how a run is booted and played back in a world, and the closing line a run
/// ends with: "run: level 1004, ending kiss, love 18, money 340, 2212 frames".
/// </summary>
public static class RecordedRuns
{
    /// <summary>The header of a run that starts now in the current world (its preferences already read), at a fixed step or not; the content's digest is worked out here unless given.</summary>
    public static RunHeader Header(string scene, float step, int seed, string? content = null) => new()
    {
        Version = GameInfo.Version,
        Content = content ?? ContentFingerprint.Of(Resources.Root),
        Scene = scene,
        Level = scene == GameInfo.FirstScene ? GameManger.StoredLevelId() : 0,
        Step = step,
        Seed = seed,
        Width = Screen.Width,
        Height = Screen.Height,
        Preferences = PlayerPrefs.Snapshot(),
    };

    /// <summary>
    /// Puts the current world where the recorded run started: its stored values in memory only (a replay
    /// never writes the player's progress), its random draws, its window size, the recording as input.
    /// </summary>
    public static void PrepareReplay(RunPlayer player)
    {
        var h = player.Recording.Header;
        PlayerPrefs.ResetToMemory();
        foreach (var (key, value) in h.Preferences)
        {
            switch (value)
            {
                case int i: PlayerPrefs.SetInt(key, i); break;
                case float f: PlayerPrefs.SetFloat(key, f); break;
                default: PlayerPrefs.SetString(key, value.ToString() ?? ""); break;
            }
        }
        AnalyticsRecorder.DataFolder = null;
        EngineWorld.Current.Random = new Random(h.Seed);
        Screen.SetSize(h.Width, h.Height);
        Input.Source = player;
    }

    /// <summary>What a replay says before it starts when the build or the content differs from the recording's; null when both match.</summary>
    public static string? Mismatch(RunRecording run)
    {
        var parts = new List<string>();
        if (run.Header.Version != GameInfo.Version) parts.Add($"recorded with version {run.Header.Version}, this is {GameInfo.Version}");
        var content = ContentFingerprint.Of(Resources.Root);
        if (run.Header.Content != content) parts.Add($"recorded with content {run.Header.Content}, this is {content}");
        return parts.Count == 0 ? null : $"warning: {run.File}: {string.Join("; ", parts)}; playing on";
    }

    /// <summary>
    /// Boots and plays a whole recording in the driver's world, as the headless host does (start scene, its
    /// hand-over, then every recorded frame); returns the closing line. The world is left as the run ended.
    /// </summary>
    public static string Replay(RunRecording run, HeadlessDriver driver)
    {
        using var _ = driver.Enter();
        var player = new RunPlayer(run);
        PrepareReplay(player);
        SceneManager.LoadScene(run.Header.Scene);
        driver.World.LoadPendingScene();
        int frames = player.PlayOn(driver.World);
        return ClosingLine(frames);
    }

    /// <summary>"run: level 1004, ending kiss, love 18, money 340, 2212 frames": where the run stands at its end.</summary>
    public static string ClosingLine(int frames)
    {
        var boy = Boy.Inst;
        var ending = boy != null ? Ending(boy) ?? "none" : "none";
        int love = boy != null ? boy.loveValue : 0;
        int money = boy != null ? boy.MoneyValue : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"run: level {GameManger.LevelId}, ending {ending}, love {love}, money {money}, {frames} frames");
    }

    /// <summary>The ending he plays (kiss, dance, kick) or "left" when the girlfriend walked away; null while the level goes on.</summary>
    public static string? Ending(Boy boy)
    {
        if (boy.IsDead) return "left";
        return boy.state switch
        {
            Peaple.State.Kiss => "kiss",
            Peaple.State.Dance => "dance",
            Peaple.State.Kick or Peaple.State.Defeat => "kick",
            _ => null,
        };
    }
}
