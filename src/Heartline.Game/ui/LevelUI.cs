using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The in-level HUD: level label, love bar with its goal marker, the heart that beats once the bar is full,
/// and on the run's first level the start prompt whose button starts the walk.
/// </summary>
public partial class LevelUI : ScriptBehaviour
{
    public const string AssetPath = "UI/LevelUI";

    public static LevelUI? Inst { get => PerWorld<LevelUI>.Current; set => PerWorld<LevelUI>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world)
    {
        PerWorld<LevelUI>.Register(world);
        world.Register<Entered>();
    }

    /// <summary>True until the start button is pressed once in this run.</summary>
    public static bool IsFirstIn { get => !World.Service<Entered>().Yes; set => World.Service<Entered>().Yes = !value; }

    // per world: whether this world's game has shown the level screen before, and the hints it has shown
    private sealed class Entered
    {
        public bool Yes;
        // sized for a run's hints, so the first of each allocates nothing when it shows
        public readonly HashSet<string> hintsShown = new(16);
    }

    /// <summary>The hints already shown in this run: each is explained once.</summary>
    private static HashSet<string> HintsShown => World.Service<Entered>().hintsShown;
    private const float HintTime = 3.6f;
    private const float HintReadTime = 1.6f;
    [NonSerialized] private float hintLeft;
    [NonSerialized] private CanvasRenderer? hintFade;

    public static LevelUI? Create()
    {
        if (Inst != null) return Inst;
        var canvas = GameObject.Find("Canvas");
        if (canvas == null)
        {
            Log.Alert("LevelUI: no scene object named 'Canvas'; the HUD is not shown");
            return null;
        }
        // without the HUD there is no start button: the level could never begin
        var root = Common.InstantiateDump(AssetPath, canvas)
            ?? throw new ContentException(AssetPath, "", "missing: the level's HUD, with the start button");
        Inst = root.AddComponent<LevelUI>();
        // the heart's beat first plays when the bar fills, mid-level: bound now, at its resting size
        World.Prepare(root);
        return Inst;
    }

    protected override void Start()
    {
        var label = cclevel_Text;
        if (label != null) label.text = Common.GetString("@1006") + " " + GameManger.LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (IsFirstIn)
        {
            // without it the first level can never start
            var button = ccclick_Button ?? throw new ContentException(AssetPath, "click", "the start prompt needs an object 'click' with a Button");
            var area = ccclick_RectTransform is { } rect ? rect.ScreenRect : default;
            if (area.Width < 1f || area.Height < 1f)
                throw new ContentException(AssetPath, "click", "the start button covers no part of the screen, so it can never be pressed");
            button.onClick.AddListener(StartGame);
        }
        else HidePrompt();

        var level = GameManger.Level != null ? GameManger.Level : (Map.Inst != null ? Map.Inst.GameObject : null);
        if (level != null) IdeaHints.Gather(level, pendingIdeas);

        var bar = ccprogresss_RectTransform;
        var marker = cckedu_RectTransform;
        if (bar != null && marker != null)
        {
            float height = bar.sizeDelta.Y;
            float ratio = Map.GetMarryValue() / (float)Map.GetMaxValue();
            var at = marker.AnchoredPosition3D;
            marker.AnchoredPosition3D = new System.Numerics.Vector3(at.X, height * ratio, 0f);
        }
    }

    public void StartGame()
    {
        var boy = Boy.Inst;
        if (boy == null) return;
        IsFirstIn = false;
        boy!.StartGame();
        HidePrompt();
        Sfx.Play(Sfx.Start);
    }

    private void HidePrompt()
    {
        var click = ccclick;
        if (click != null) click.SetActive(false);
        var bg = ccstartbg;
        if (bg != null) bg.SetActive(false);
    }

    /// <summary>Redraws the bar and the heart from the player's love value; a change bounces the bar unless told not to.</summary>
    public static void UpdateValue(Boy boy, bool celebrate = true)
    {
        var ui = Inst;
        if (ui == null) return;
        float ratio = boy.loveValue / (float)Map.GetMaxValue();
        var fill = ui!.ccprogresss_Image;
        if (fill != null)
        {
            float was = fill.fillAmount;
            fill.fillAmount = ratio;
            if (celebrate) ui.Celebrate(was, ratio);
        }
        bool full = ratio >= 1f;
        var h1 = ui.ccheart1;
        if (h1 != null) h1.SetActive(full);
        var h2 = ui.ccheart2;
        if (h2 != null) h2.SetActive(!full);
        var beat = ui.ccheart_Animator;
        if (beat != null) beat.Enabled = full;
        if (!full)
        {
            var heart = ui.ccheartTransform;
            if (heart != null) heart.LocalScale = System.Numerics.Vector3.One;
        }
    }

    /// <summary>
    /// The bar answers a change with a little bounce; reaching the goal ring makes the ring burst into a pop
    /// (it is the love the last gate asks for).
    /// </summary>
    private void Celebrate(float was, float now)
    {
        if (was == now) return;
        var bar = cccontentTransform;
        if (bar != null) Pop(bar, 1.08f, 0.25f);
        float goal = Map.GetMarryValue() / (float)Map.GetMaxValue();
        var ring = cckeduTransform;
        if (ring != null && was < goal && now >= goal) Pop(ring, 1.9f, 0.6f);
    }

    private static void Pop(Transform t, float size, float time)
    {
        Tween.Kill(t);
        t.LocalScale = new System.Numerics.Vector3(size, size, 1f);
        Tween.Scale(t, System.Numerics.Vector3.One, time).SetEase(Ease.OutBack).SetId(t);
    }

    /// <summary>
    /// Shows the text of a key in the hint banner under the level label for a few seconds, the first time it
    /// is asked for in the run (hints explain things once).
    /// </summary>
    public static void ShowHint(string key)
    {
        var ui = Inst;
        if (ui == null || string.IsNullOrEmpty(key)) return;
        var hint = ui.Transform.Find("hint");
        if (hint == null || !HintsShown.Add(key)) return;
        // an idea of the table explained by a level's own hint zone is explained for the save too
        if (IdeaHints.ByText(key) is { } idea)
        {
            if (IdeaHints.Seen(idea.SeenKey)) return;
            IdeaHints.MarkSeen(idea.SeenKey);
        }
        ui.Banner(hint, key);
    }

    /// <summary>The uses of ideas not yet explained in this save, waiting for the hero to come near.</summary>
    [NonSerialized] private readonly List<IdeaHints.Pending> pendingIdeas = new();

    private void Banner(Transform hint, string key)
    {
        var ui = this;
        var label = hint.Find("text")?.GameObject.GetComponent<Text>();
        if (label != null) label.text = Common.GetString(key);
        hint.GameObject.SetActive(true);
        ui.hintFade = hint.GameObject.GetComponent<CanvasRenderer>();
        if (ui.hintFade != null) ui.hintFade.alpha = 1f;
        ui.hintLeft = HintTime;
        Pop(hint, 1.25f, 0.4f);
    }

    protected override void Update()
    {
        // a new idea ahead cuts a hint short once it has been read a moment: else he would pass the idea unexplained
        if (pendingIdeas.Count > 0 && (hintLeft <= 0f || HintTime - hintLeft >= HintReadTime)) NextIdea();
        if (hintLeft <= 0f) return;
        hintLeft -= Time.DeltaTime;
        if (hintFade != null) hintFade.alpha = Mathf.Clamp01(hintLeft / 0.4f);
        if (hintLeft <= 0f && Transform.Find("hint") is { } hint) hint.GameObject.SetActive(false);
    }

    /// <summary>The hero nears a use of an idea not yet explained: its hint shows, and the idea is explained for the save.</summary>
    private void NextIdea()
    {
        var boy = Boy.Inst;
        if (boy == null || IsFirstIn) return;
        int i = IdeaHints.Near(pendingIdeas, boy.Transform);
        if (i < 0) return;
        var (key, seenKey) = (pendingIdeas[i].Key, pendingIdeas[i].SeenKey);
        for (int j = pendingIdeas.Count - 1; j >= 0; j--)
            if (pendingIdeas[j].SeenKey == seenKey) pendingIdeas.RemoveAt(j);
        var hint = Transform.Find("hint");
        if (hint == null) return;
        IdeaHints.MarkSeen(seenKey);
        HintsShown.Add(key);
        Banner(hint, key);
    }

    public static void Close()
    {
        if (Inst != null) Destroy(Inst.GameObject);
        Inst = null;
    }
}
