using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The end-of-level screen: closes the HUD, reports the level's end, stores the progress on a win and
/// offers the next level (win) or a replay (fail). One at a time; a second request returns the open one.
/// </summary>
public partial class GameResult : ScriptBehaviour
{
    public const string AssetPath = "UI/GameResult";

    public static GameResult? Inst;

    /// <summary>The outcome this screen shows.</summary>
    [NonSerialized] public bool iswin;
    /// <summary>Where the asset puts the next button, beside the victory replay, before a win centres it.</summary>
    [NonSerialized] private System.Numerics.Vector3 authoredNext;

    static GameResult() => World.OnReset(() => Inst = null);

    /// <summary>The open screen unchanged, or a new one showing the outcome; null (logged) without a canvas or the asset.</summary>
    public static GameResult? Create(bool _iswin)
    {
        if (Inst != null) return Inst;
        var canvas = GameObject.Find("Canvas");
        if (canvas == null)
        {
            Log.Alert("GameResult: no scene object named 'Canvas'; the result screen is not shown");
            return null;
        }
        var root = Common.InstantiateDump(AssetPath, canvas);
        if (root == null)
        {
            Log.Alert($"GameResult: the asset '{AssetPath}' could not be created");
            return null;
        }
        var screen = root.AddComponent<GameResult>();
        screen.iswin = _iswin;
        Inst = screen;
        return screen;
    }

    protected override void Start()
    {
        LevelUI.Close();
        // Reported before any progress is stored.
        GameAnalyticsHelper.LevelEnd(iswin);
        if (!iswin)
        {
            Show(ccfail);
            var replay = ccfailreplay_Button;
            if (replay != null) replay.onClick.AddListener(Replay);
            else Log.Alert($"GameResult: '{AssetPath}' has no button 'failreplay'");
            return;
        }

        UserData.FinishLevel(GameManger.LevelId + 1);
        Show(ccwin);
        var next = ccnext_Button;
        if (next != null) next.onClick.AddListener(Next);
        else Log.Alert($"GameResult: '{AssetPath}' has no button 'next'");
        var nextbg = ccnextbg_RectTransform;
        if (nextbg != null)
        {
            var at = nextbg.AnchoredPosition3D;
            authoredNext = at;
            nextbg.AnchoredPosition3D = new System.Numerics.Vector3(0f, at.Y, 0f);
        }
        var winReplay = ccwinreplay_Button;
        if (winReplay != null) winReplay.onClick.AddListener(Replay);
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
        // After a win only "next" shows; with the next level out of reach, the victory replay beside it is the way on.
        var replayBg = ccwineplaybg;
        if (!iswin || replayBg == null || replayBg.ActiveSelf) return;
        replayBg.SetActive(true);
        var nextbg = ccnextbg_RectTransform;
        if (nextbg != null) nextbg.AnchoredPosition3D = authoredNext;
    }

    public static void Close()
    {
        if (Inst != null) Destroy(Inst.GameObject);
        Inst = null;
    }
}
