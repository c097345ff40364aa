/*
 * Checks which element a pointer hits and what buttons, toggles and UI events do in response. Each
 * test enters a headless driver, builds a canvas with the UiFixture helpers, and then either asks
 * EventSystem for ray cast hits directly or plays presses, moves and releases through the driver.
 * Clicks are mostly observed through a list that listeners append to, so both their number and
 * their order can be compared. EventSystem also holds the current press, which several tests
 * expect to be null once the pointer is up.
 */
using System.Numerics;
using static Heartline.Engine.Tests.UI.UiFixture;

namespace Heartline.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The middle of the default window. The canvas scale is 1 there, so the same vector serves as
    /// an element position in canvas units and as a pointer position in pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 Size = new(200, 100);

    [Fact]
    public void Ray_cast_lists_hits_topmost_first_and_skips_what_cannot_be_hit()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var back = ImageAt("back", canvas, Centre, Size);
        var panel = ImageAt("panel", canvas, Centre, Size);
        // (100, 50) is counted from the lower-left corner of the 200 × 100 panel, so the child
        // lies exactly over the panel and Centre hits both.
        var childOfPanel = ImageAt("child", panel, new Vector2(100, 50), Size);
        var noTarget = ImageAt("noTarget", canvas, Centre, Size);
        noTarget.raycastTarget = false;
        var inactive = ImageAt("inactive", canvas, Centre, Size);
        inactive.GameObject.SetActive(false);
        var disabled = ImageAt("disabled", canvas, Centre, Size);
        disabled.Enabled = false;
        var elsewhere = ImageAt("elsewhere", canvas, new Vector2(100, 100), Size);

        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(Centre, hits);
        // Hits come in reverse drawing order: the child is drawn over its panel, and the panel
        // over the earlier sibling.
        Assert.Equal(new Graphic[] { childOfPanel, panel, back }, hits.Select(h => h.Graphic).ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, hits.Select(h => h.Index).ToArray());
        Assert.Same(childOfPanel, EventSystem.RaycastFirst(Centre));
        Assert.Same(elsewhere, EventSystem.RaycastFirst(new Vector2(100, 100)));
        Assert.Null(EventSystem.RaycastFirst(new Vector2(1000, 1800)));
    }

    [Fact]
    public void Groups_that_do_not_block_and_higher_canvases_change_what_is_hit()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var low = NewCanvas("Low");
        var high = NewCanvas("High");
        high.sortingOrder = 5;
        var onHigh = ImageAt("onHigh", high, Centre, Size);
        var onLow = ImageAt("onLow", low, Centre, Size); // created last, but its canvas draws below
        Assert.Same(onHigh, EventSystem.RaycastFirst(Centre));

        var group = onHigh.GameObject.AddComponent<CanvasGroup>();
        // The image stays visible and enabled; the group only lets the ray pass on to the lower
        // canvas.
        group.blocksRaycasts = false;
        Assert.Same(onLow, EventSystem.RaycastFirst(Centre));

        // Blocking is switched back on below, so the disabled canvas alone must explain why the
        // lower image is hit.
        high.Enabled = false;
        group.blocksRaycasts = true;
        Assert.Same(onLow, EventSystem.RaycastFirst(Centre));
    }

    [Fact]
    public void A_canvas_inside_another_is_laid_out_there_but_drawn_and_hit_as_its_own_layer()
    {
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = driver.Enter();
        var root = NewCanvas();
        // This rectangle covers the whole 1080 × 1920 root, so positions inside it read the same
        // as positions on the root.
        var screenRect = Rect("GameResult", root, new Vector2(540, 960), new Vector2(1080, 1920));
        var inner = screenRect.GameObject.AddComponent<Canvas>();
        inner.sortingOrder = 10;
        var over = ImageAt("mask", screenRect, new Vector2(540, 960), Size);
        var later = ImageAt("hud", root, new Vector2(540, 960), Size); // drawn after in hierarchy, but on the lower layer

        Assert.True(inner.IsNested);
        Assert.Equal(new Rect(270 - 50, 480 - 25, 100, 50), over.ScreenRect); // the outer canvas's scale applies
        Assert.Same(over, EventSystem.RaycastFirst(new Vector2(270, 480)));
        var items = new List<UIDrawItem>();
        root.GetDrawList(items);
        Assert.Equal(new Component[] { later }, items.Select(i => i.Element).ToArray());
        // The same list is passed again and must end up holding only the inner canvas's element,
        // so GetDrawList replaces earlier contents rather than adding to them.
        inner.GetDrawList(items);
        Assert.Equal(new Component[] { over }, items.Select(i => i.Element).ToArray());
        Assert.Equal(new[] { root, inner }, Canvas.All);
    }

    /// <summary>
    /// Each path needs at least two points: the first is the press and the last the release. A
    /// spans x 200 to 400 and B 700 to 900, both y 450 to 550, so (540, 1500) is over neither.
    /// </summary>
    public static TheoryData<string, Vector2[], string[]> ClickCases => new()
    {
        // name, pointer path (down, moves..., up), expected clicks
        { "press and release on A", new[] { new Vector2(300, 500), new Vector2(310, 505) }, new[] { "A" } },
        { "press on A, release on B", new[] { new Vector2(300, 500), new Vector2(800, 500) }, Array.Empty<string>() },
        { "press on B, release on A", new[] { new Vector2(800, 500), new Vector2(300, 500) }, Array.Empty<string>() },
        { "press outside, release on A", new[] { new Vector2(540, 1500), new Vector2(300, 500) }, Array.Empty<string>() },
        { "leave A and come back", new[] { new Vector2(300, 500), new Vector2(540, 1500), new Vector2(300, 500) }, new[] { "A" } },
        { "press on A, release outside", new[] { new Vector2(300, 500), new Vector2(540, 1500) }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_needs_press_and_release_over_the_same_button(string name, Vector2[] path, string[] expected)
    {
        // The name only labels the row in the test results.
        _ = name;
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var clicks = new List<string>();
        ButtonAt("A", canvas, new Vector2(300, 500), Size, clicks);
        ButtonAt("B", canvas, new Vector2(800, 500), Size, clicks);
        driver.PointerDown(path[0]);
        // Only the points between the first and the last are moves; a two-point path skips the
        // loop and goes straight from press to release.
        for (int i = 1; i < path.Length - 1; i++) driver.PointerMove(path[i]);
        // The release carries its own position, and the step after it lets the event system handle
        // it before the clicks are compared.
        driver.Input.PointerUp(path[^1]);
        driver.Step();
        Assert.Equal(expected, clicks);
        Assert.Null(EventSystem.Pressed);
    }

    [Fact]
    public void Pressed_state_holds_while_the_pointer_stays_over_the_button()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var b = ButtonAt("A", NewCanvas(), Centre, Size);
        driver.PointerDown(Centre);
        Assert.True(b.IsPressed);
        Assert.Equal(b.pressedColor, b.CurrentTint);
        // Leaving the button drops the pressed look but not the press itself: coming back without
        // a new press shows it as pressed again.
        driver.PointerMove(new Vector2(10, 10));
        Assert.False(b.IsPressed);
        driver.PointerMove(Centre);
        Assert.True(b.IsPressed);
        driver.PointerUp();
        Assert.False(b.IsPressed);
        Assert.Equal(b.normalColor, b.CurrentTint);
    }

    [Fact]
    public void Clicks_reach_the_button_through_its_label_but_not_through_a_cover()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var clicks = new List<string>();
        var button = ButtonAt("next", canvas, Centre, Size, clicks);
        // The label is a child centred on the button and is the topmost hit, so the click has to
        // travel up from it to the button.
        var label = Rect("label", button, new Vector2(100, 50), Size).GameObject.AddComponent<Text>();
        driver.Tap(Centre);
        Assert.Equal(new[] { "next" }, clicks);
        Assert.Same(label, EventSystem.RaycastFirst(Centre));

        // The cover is a sibling of the button, not a child, so a press on it has no button to
        // travel up to, though it still counts as a press over UI.
        ImageAt("cover", canvas, Centre, Size); // drawn over the button, takes the press
        driver.Tap(Centre);
        Assert.Single(clicks);
        Assert.True(EventSystem.PressStartedOverUI);
    }

    [Fact]
    public void Buttons_that_cannot_react_are_not_clicked()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var clicks = new List<string>();
        var b = ButtonAt("A", canvas, Centre, Size, clicks);

        b.interactable = false;
        driver.Tap(Centre);
        b.interactable = true;
        // The group sits on the canvas, above the button, so this shows that a group switches off
        // the buttons below it. The button's own flag is restored first to keep the two cases
        // apart.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        driver.Tap(Centre);
        group.interactable = true;
        Assert.Empty(clicks);

        // Switched off or destroyed between press and release.
        driver.PointerDown(Centre);
        // The button is off for one step in the middle of the press. That is enough to cancel the
        // click, even though it can react again by the time of the release.
        b.interactable = false;
        driver.Step();
        b.interactable = true;
        driver.PointerUp();
        driver.PointerDown(Centre);
        // The step lets the destruction take effect while the pointer is still down, so the
        // release finds no button and the press must still be cleared.
        EngineObject.Destroy(b.GameObject);
        driver.Step();
        driver.PointerUp();
        Assert.Empty(clicks);
        Assert.Null(EventSystem.Pressed);
    }

    [Fact]
    public void A_listener_that_closes_the_screen_ends_the_click_cleanly()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var log = new List<string>();
        var screen = Rect("GameResult", canvas, Centre, new Vector2(1080, 1920));
        var next = ButtonAt("next", screen, new Vector2(540, 960), Size);
        // The first listener destroys the screen that holds the button being clicked; the second
        // one must still run, as the list of listeners is worked through to its end.
        next.onClick.AddListener(() => { log.Add("next"); EngineObject.Destroy(screen.GameObject); });
        next.onClick.AddListener(() => log.Add("second"));
        driver.Tap(Centre);
        Assert.Equal(new[] { "next", "second" }, log);
        Assert.True(screen.GameObject == null);
        // The screen is gone, so a tap at the same place adds nothing to the two entries.
        driver.Tap(Centre);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_the_new_value()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var canvas = NewCanvas();
        var image = ImageAt("toggle", canvas, Centre, Size);
        var toggle = image.GameObject.AddComponent<Toggle>();
        var check = ImageAt("check", image, new Vector2(100, 50), new Vector2(40, 40));
        // The check mark lies over the middle of the toggle; taking it out of the ray cast leaves
        // the toggle's own image as the hit.
        check.raycastTarget = false;
        toggle.graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        Assert.True(toggle.IsOn);
        driver.Tap(Centre);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        driver.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // This changes the value to false without an event, which makes the assignment after it a
        // change to the same value. The two taps alone account for the reported false and true.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false; // no change, no event
        Assert.Equal(new[] { false, true }, values);
    }

    [Fact]
    public void Pointer_over_UI_follows_the_first_touch()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        ButtonAt("A", NewCanvas(), Centre, Size);
        var hits = new List<RaycastResult>();
        driver.PointerMove(Centre); // hovering, not touching
        Assert.Equal(0, Input.TouchCount);
        Assert.True(EventSystem.IsPointerOverUI());

        driver.PointerDown(Centre);
        Assert.Equal(1, Input.TouchCount);
        EventSystem.RaycastAll(Input.GetTouch(0).Position, hits);
        Assert.NotEmpty(hits);
        // The touch is still down and its position follows the move. (100, 1800) lies outside the
        // button, which spans x 440 to 640 and y 910 to 1010.
        driver.PointerMove(new Vector2(100, 1800));
        Assert.False(EventSystem.IsPointerOverUI(Input.GetTouch(0).Position));
    }

    [Fact]
    public void Event_listeners_run_in_order_and_survive_a_failing_one()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var e = new UIEvent();
        var log = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate that was added.
        Action late = () => log.Add("late");
        e.AddListener(() => log.Add("1"));
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => { log.Add("3"); e.AddListener(late); });
        var offered = new List<string>();
        Action<LogLevel, string> capture = (_, m) => offered.Add(m);
        // The failing listener's exception does not reach the caller of Invoke, so the test looks
        // for its message in the log. The handler is removed in the finally block so that it
        // cannot outlast the call.
        Log.Offered += capture;
        try { e.Invoke(); }
        finally { Log.Offered -= capture; }
        Assert.Equal(new[] { "1", "3" }, log); // added during the call: runs from the next one
        Assert.Contains(offered, m => m.Contains("boom"));
        // The third listener adds the late one again on each call. Removing it here leaves only
        // the copy added during the second call, which is too late to run in that call.
        e.RemoveListener(late);
        e.Invoke();
        Assert.Equal(new[] { "1", "3", "1", "3" }, log);
    }

    [Fact]
    public void A_copied_button_keeps_its_settings_but_not_the_listeners()
    {
        using var host = new HeadlessDriver();
        using var current = host.Enter();
        var template = GameObject.CreateTemplate("btn");
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(10, 20);
        var b = template.AddComponent<Button>();
        b.interactable = false;
        int calls = 0;
        // A listener added in code belongs to this one button: the copy must start with an event
        // object of its own and no listeners, while interactable and sizeDelta carry over.
        b.onClick.AddListener(() => calls++);
        var copy = EngineObject.Instantiate(template).GetComponent<Button>()!;
        Assert.False(copy.interactable);
        Assert.Equal(0, copy.onClick.ListenerCount);
        Assert.NotSame(b.onClick, copy.onClick);
        Assert.Equal(new Vector2(10, 20), copy.GetComponent<RectTransform>()!.sizeDelta);
    }
}
