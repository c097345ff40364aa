using System.Globalization;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Floating numbers on the HUD: a pickup's value (+2, −5, +500) pops up where it was taken and flies to
/// what it changes, the love bar or the money bar over the hero. A fixed pool of texts, reused oldest
/// first, and one prepared string per value, so showing one allocates nothing once it has been seen.
/// </summary>
public class PopupNumbers : ScriptBehaviour
{
    [Range(0, 1000)]
    public int poolSize = 10;
    [Range(1, 1000)]
    public int fontSize = 110;
    [Range(0, 60)]
    public float lifetime = 0.85f;
    public Color32 loveUpColor = new(255, 61, 127);
    public Color32 loveDownColor = new(142, 91, 214);
    public Color32 moneyColor = new(255, 194, 26);
    public Color32 outlineColor = new(255, 255, 255);

    public static PopupNumbers? Inst { get => PerWorld<PopupNumbers>.Current; set => PerWorld<PopupNumbers>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => PerWorld<PopupNumbers>.Register(world);

    // texts only, shared by every world and thread
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Labels = new();

    private struct Item
    {
        public RectTransform rect;
        public Text text;
        public CanvasRenderer renderer;
        public Vector2 from, to;
        public float age;
        public bool money;
        public bool live;
    }

    [NonSerialized] private Item[] items = [];
    [NonSerialized] private int next;
    [NonSerialized] private Canvas? canvas;

    protected override void Awake()
    {
        Inst = this;
        items = new Item[Math.Max(1, poolSize)];
        for (int i = 0; i < items.Length; i++)
        {
            var go = new GameObject("popup");
            go.Transform.SetParent(Transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(420f, 140f);
            var cr = go.AddComponent<CanvasRenderer>();
            var text = go.AddComponent<Text>();
            text.fontSize = fontSize;
            text.bold = true;
            text.outline = true;
            text.outlineColor = outlineColor;
            text.outlineWidth = 7f;
            text.wrap = false;
            text.raycastTarget = false;
            go.SetActive(false);
            items[i] = new Item { rect = rt, text = text, renderer = cr };
        }
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>The text of a value, signed: "+2", "-5", "+500".</summary>
    /// <summary>Writes the label of every amount the level's pickups, doors and rival can show, so showing one mid-level allocates nothing.</summary>
    public static void PrepareLabels(GameObject level)
    {
        foreach (var m in level.GetComponentsInChildren<GetMoney>(true)) Label(m.value);
        foreach (var l in level.GetComponentsInChildren<Item_LoveValue>(true)) Label(l.value);
        foreach (var t in level.GetComponentsInChildren<Imte_LoveValue_Time>(true)) Label(t.value);
        foreach (var b in level.GetComponentsInChildren<Rival>(true)) Label(b.DeductLoveValue);
        foreach (var d in level.GetComponentsInChildren<DoorChange>(true))
        {
            if (d.LeftDoor is { } left) Label(left.loveValue);
            if (d.RightDoor is { } right) Label(right.loveValue);
        }
    }

    public static string Label(int value)
    {
        if (!Labels.TryGetValue(value, out var s))
        {
            s = (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);
            Labels[value] = s;
        }
        return s;
    }

    /// <summary>Shows a love change taken at a world point, flying to the love bar.</summary>
    public static void Love(Vector3 world, int value) => Live?.Show(world, value, false);

    /// <summary>Shows a money change taken at a world point, flying to the money bar over the hero.</summary>
    public static void Money(Vector3 world, int value) => Live?.Show(world, value, true);

    // A HUD destroyed with its level counts as absent, whether or not it cleared the field.
    private static PopupNumbers? Live => Inst != null ? Inst : null;

    /// <summary>
    /// A pickup's change as the unit that took it will pass it on: the hero and a ridden carrier take both,
    /// his girlfriend only money (love she touches is lost).
    /// </summary>
    public static void ForUnit(Unit unit, Vector3 world, int value, bool money)
    {
        if (value == 0) return;
        if (unit is Boy || unit is Carrier || (money && unit is Girl g && g.boy != null))
        {
            if (money) Money(world, value); else Love(world, value);
        }
    }

    private void Show(Vector3 world, int value, bool money)
    {
        if (value == 0 || items.Length == 0) return;
        var cam = Camera.Main;
        if (cam == null) return;
        canvas ??= GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        var screen = cam.WorldToScreenPoint(world + new Vector3(0f, 1.3f, 0f));
        if (screen.Z <= cam.nearClip) return;
        ref var it = ref items[next];
        next = (next + 1) % items.Length;
        it.from = new Vector2(screen.X, screen.Y) / scale;
        it.to = Target(money, cam) / scale;
        it.age = 0f;
        it.money = money;
        it.live = true;
        it.text.text = Label(value);
        it.text.color = money ? moneyColor : value > 0 ? loveUpColor : loveDownColor;
        it.rect.GameObject.SetActive(true);
        it.rect.Transform.SetAsLastSibling();
        Place(ref it);
    }

    /// <summary>Where a number flies to, in screen pixels.</summary>
    private Vector2 Target(bool money, Camera cam)
    {
        if (money)
        {
            var boy = Boy.Inst;
            var bar = boy != null ? boy.money : null;
            if (bar != null)
            {
                var p = cam.WorldToScreenPoint(bar.Position);
                if (p.Z > cam.nearClip) return new Vector2(p.X, p.Y);
            }
            return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f);
        }
        var ui = LevelUI.Inst;
        var fill = ui != null ? ui.ccprogresss_RectTransform : null;
        if (fill != null)
        {
            var r = fill.ScreenRect;
            return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        }
        return new Vector2(Screen.Width * 0.1f, Screen.Height * 0.6f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            if (!it.live) continue;
            it.age += dt;
            if (it.age >= lifetime)
            {
                it.live = false;
                it.rect.GameObject.SetActive(false);
                continue;
            }
            Place(ref it);
        }
    }

    /// <summary>A hop up and a pop in size where it was taken, then a quickening flight to its bar, fading as it lands.</summary>
    private void Place(ref Item it)
    {
        float t = Mathf.Clamp01(it.age / lifetime);
        const float hold = 0.35f;
        Vector2 at;
        if (t < hold)
        {
            float h = t / hold;
            at = it.from + new Vector2(0f, 90f * (1f - (1f - h) * (1f - h)));
        }
        else
        {
            float f = (t - hold) / (1f - hold);
            var start = it.from + new Vector2(0f, 90f);
            at = Vector2.Lerp(start, it.to, f * f);
        }
        it.rect.anchoredPosition = at;
        float pop = t < 0.12f ? 0.6f + 0.8f * (t / 0.12f) : t < 0.25f ? 1.4f - 0.4f * ((t - 0.12f) / 0.13f) : 1f - 0.45f * MathF.Max(0f, (t - 0.6f) / 0.4f);
        it.rect.Transform.LocalScale = new Vector3(pop, pop, 1f);
        it.renderer.alpha = t < 0.8f ? 1f : 1f - (t - 0.8f) / 0.2f;
    }
}
