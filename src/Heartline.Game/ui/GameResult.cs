using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The end-of-level screen: closes the HUD, reports the level's end, stores the progress on a win and
/// offers the next level (win) or a replay (fail). One at a time; a second request returns the open one.
/// </summary>
public partial class GameResult : ScriptBehaviour
{
    public const string AssetPath = "UI/GameResult";

    public static GameResult? Inst { get => PerWorld<GameResult>.Current; set => PerWorld<GameResult>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world)
    {
        PerWorld<GameResult>.Register(world);
        world.Register<SpareSlot>();
    }

    /// <summary>The outcome this screen shows.</summary>
    [NonSerialized] public bool iswin;
    /// <summary>Where the asset puts the next button, beside the victory replay, before a win centres it.</summary>
    [NonSerialized] private System.Numerics.Vector3 authoredNext;


    // built hidden at level load and kept hidden between level ends, so opening it builds nothing
    private static GameResult? Spare { get => World.Service<SpareSlot>().Screen; set => World.Service<SpareSlot>().Screen = value; }

    private sealed class SpareSlot
    {
        public GameResult? Screen;
    }

    /// <summary>Builds the hidden screen ahead of the level's end (quietly nothing without a canvas or the asset: opening says why).</summary>
    public static void Prepare()
    {
        if (Inst != null || Spare != null) return;
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return;
        // without it the game would stick at the level's end: a content error now, not a warning then
        Spare = Build(canvas) ?? throw new ContentException(AssetPath, "", "missing: the result screen, without which the game sticks at a level's end");
    }

    private static readonly string[] OutcomeGroups = ["win", "fail"];

    private static GameResult? Build(GameObject canvas)
    {
        var root = Common.InstantiateDump(AssetPath, canvas);
        if (root == null) return null;
        // the outcome groups start hidden: shown once now, their animators bind and their particles size their buffers here, not at the level's end
        foreach (var name in OutcomeGroups)
        {
            var group = TovUtils.FindGameObjectByNameInAllChildren(root, name);
            if (group == null || group.ActiveSelf) continue;
            group.SetActive(true);
            group.SetActive(false);
        }
        root.SetActive(false);
        var screen = root.AddComponent<GameResult>();
        screen.Wire();
        World.Prepare(root);
        return screen;
    }

    /// <summary>The open screen unchanged, or the prepared one (built now if there is none) showing the outcome; null (logged) without a canvas or the asset.</summary>
    public static GameResult? Create(bool _iswin)
    {
        if (Inst != null) return Inst;
        var screen = Spare;
        Spare = null;
        if (screen == null)
        {
            var canvas = GameObject.Find("Canvas");
            if (canvas == null)
            {
                Log.Alert("GameResult: no scene object named 'Canvas'; the result screen is not shown");
                return null;
            }
            screen = Build(canvas);
            if (screen == null)
            {
                Log.Alert($"GameResult: the asset '{AssetPath}' could not be created");
                return null;
            }
        }
        screen.iswin = _iswin;
        Inst = screen;
        screen.GameObject.SetActive(true);
        return screen;
    }

    /// <summary>Wired once, when the screen is built (at level load): the screen is reused level after level.</summary>
    private void Wire()
    {
        var replay = ccfailreplay_Button;
        // without them a level's end could not be left
        if (replay == null) throw new ContentException(AssetPath, "failreplay", "the result screen needs an object 'failreplay' with a Button");
        replay.onClick.AddListener(Replay);
        var next = ccnext_Button;
        if (next == null) throw new ContentException(AssetPath, "next", "the result screen needs an object 'next' with a Button");
        next.onClick.AddListener(Next);
        var winReplay = ccwinreplay_Button;
        if (winReplay != null) winReplay.onClick.AddListener(Replay);
        var nextbg = ccnextbg_RectTransform;
        if (nextbg != null) authoredNext = nextbg.AnchoredPosition3D;
        winTitle = TovUtils.FindGameObjectByNameInAllChildren(GameObject, "@1004")?.GetComponent<Text>();
        if (winTitle != null) authoredWinTitle = winTitle.text;
    }

    [NonSerialized] private Text? winTitle;
    [NonSerialized] private string authoredWinTitle = "";
    private static readonly Color32 StarLit = new(255, 255, 255), StarDim = new(120, 100, 140, 150);

    /// <summary>The last level won: the next one is the first again.</summary>
    private static bool WonTheLast(bool win) => win && GameManger.Level != null && GameManger.LevelId >= GameManger.MaxLevelId;

    /// <summary>
    /// What this end was: the ending's badge (three stars for a kiss, two for a dance), his love against the
    /// goal that decided it, the money, why a loss happened, the best ending kept for the level, and after the
    /// last level the closing words. Its sound plays over the music, which steps back.
    /// </summary>
    private void Explain(bool win)
    {
        var o = LevelOutcome.Current;
        bool newBest = o.StoreBest();
        PlayerPrefs.Save(); // with the hints explained during the level
        var best = o.Ending > o.BestBefore ? o.Ending : o.BestBefore;
        SetText(ccending_Text, o.Ending switch
        {
            Ending.Kiss => "@1025",
            Ending.Dance => "@1026",
            Ending.Kick => "@1027",
            Ending.WalkedAway => "@1028",
            _ => null,
        });
        SetText(ccreason_Text, win ? null : o.Reason switch
        {
            FailReason.ShortAtGate => "@1029",
            FailReason.LoveRanOut => "@1030",
            FailReason.LoveRanOutOnRide => "@1031",
            FailReason.LostTheWay => "@1032",
            _ => null,
        });
        SetText(ccbest_Text, best switch
        {
            Ending.Kiss => newBest ? "@1034" : "@1033",
            Ending.Dance => newBest ? "@1036" : "@1035",
            Ending.None => null,
            _ => "@1037",
        });
        bool decided = o.Ending != Ending.None;
        if (cclovetext_Text is { } love) love.text = decided ? LevelOutcome.LoveLabel(o.Love, o.Goal) : "";
        if (ccmoneytext_Text is { } money) money.text = decided ? LevelOutcome.Number(o.Money) : "";
        if (ccsummary is { } summary) summary.SetActive(decided);
        if (ccstar3_Image is { } star) star.color = o.Ending == Ending.Dance ? StarDim : StarLit;

        bool closing = WonTheLast(win);
        SetText(ccclosing_Text, closing ? "@1039" : null);
        if (winTitle != null) winTitle.text = closing ? Common.GetString("@1038") : authoredWinTitle;

        if (closing) Sfx.Ending(Sfx.AllDone, ResultDuck, buzz: false);
        else if (!win) Sfx.Ending(Sfx.Failure, ResultDuck, buzz: false);
        else Sfx.Ending(o.Ending == Ending.Kiss ? Sfx.Victory : Sfx.LesserWin, ResultDuck, buzz: false);
    }

    /// <summary>How long the music stays low under the result's jingle.</summary>
    private const float ResultDuck = 3f;

    /// <summary>A text key's text in the label, shown; no key hides it.</summary>
    private static void SetText(Text? label, string? key)
    {
        if (label == null) return;
        if (key != null) label.text = Common.GetString(key);
        label.GameObject.SetActive(key != null);
    }

    protected override void OnEnable()
    {
        LevelUI.Close();
        // Reported before any progress is stored.
        GameAnalyticsHelper.LevelEnd(iswin);
        // a reused screen shows this outcome only, without the last one's load failure
        var loadFail = ccloadfail;
        if (loadFail != null) loadFail.SetActive(false);
        var other = iswin ? ccfail : ccwin;
        if (other != null) other.SetActive(false);
        Explain(iswin);
        if (!iswin)
        {
            Show(ccfail);
            return;
        }

        UserData.FinishLevel(GameManger.LevelId + 1);
        Show(ccwin);
        var nextbg = ccnextbg_RectTransform;
        if (nextbg != null) nextbg.AnchoredPosition3D = new System.Numerics.Vector3(0f, authoredNext.Y, 0f);
        var replayBg = ccwineplaybg;
        if (replayBg != null) replayBg.SetActive(false);
    }

    private static void Show(GameObject? group)
    {
        if (group != null) group.SetActive(true);
        else Log.Alert($"GameResult: '{AssetPath}' lacks its 'win' or 'fail' group");
    }

    /// <summary>The "next" button: the following level replaces this one, then the screen goes.</summary>
    public void Next()
    {
        int wanted = GameManger.LevelId + 1 > GameManger.MaxLevelId ? GameManger.FirstLevelId : GameManger.LevelId + 1;
        if (GameManger.NextLevel()) Close();
        else ShowLoadFailure(wanted);
    }

    /// <summary>The replay buttons: the same level again, then the screen goes.</summary>
    public void Replay()
    {
        int wanted = GameManger.LevelId;
        if (GameManger.Replay()) Close();
        else ShowLoadFailure(wanted);
    }

    /// <summary>The level did not load and the finished one stays: the screen and its buttons stay too, saying why.</summary>
    private void ShowLoadFailure(int levelId)
    {
        var label = ccloadfail_Text;
        if (label == null)
        {
            Log.Warning($"GameResult: '{AssetPath}' has no text 'loadfail' to show that level {levelId} did not load");
            return;
        }
        label.text = Common.GetString("@1024", levelId - 1000) + "\n" + GameManger.LoadError;
        var go = ccloadfail;
        if (go != null) go.SetActive(true);
        if (ccsummary is { } summary) summary.SetActive(false); // the reason takes the summary's place
        // After a win only "next" shows; with the next level out of reach, the victory replay beside it is the way on.
        var replayBg = ccwineplaybg;
        if (!iswin || replayBg == null || replayBg.ActiveSelf) return;
        replayBg.SetActive(true);
        var nextbg = ccnextbg_RectTransform;
        if (nextbg != null) nextbg.AnchoredPosition3D = authoredNext;
    }

    /// <summary>Hides the open screen and keeps it for the next level's end.</summary>
    public static void Close()
    {
        var open = Inst;
        Inst = null;
        if (open == null) return;
        open.GameObject.SetActive(false);
        if (Spare == null) Spare = open;
        else Destroy(open.GameObject);
    }
}
