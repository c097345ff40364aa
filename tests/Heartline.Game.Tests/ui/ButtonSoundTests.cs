/*
 * Checks which clip a ButtonSound plays for its button type, when it stays silent, and when
 * ClickIsOverUI reports a finger over the UI. The clicking tests open a SoundFixture with two
 * short clips, build a control that can be hit, and step the driver once so that the sound script
 * is attached before the click. The result is read from the player's LastEffectId, which
 * LastKeyPlayed turns back into a sound key through the static table Common.s_soundIds. The last
 * test uses a TestWorld and the shipped HUD asset instead, to check the same chain on real
 * content.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests.ui;

public class ButtonSoundTests
{
    private static readonly Vector2 Size = new(300, 150);

    private static SoundFixture Fixture()
    {
        // The caller owns the fixture and disposes it with using.
        var f = new SoundFixture().Clip("button", 0.2f).Clip("close", 0.2f);
        f.StartPlayer();
        return f;
    }

    private static Canvas NewCanvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    /// <summary>A control with an image to hit, at a centre given in reference pixels from the bottom left.</summary>
    private static GameObject Control(Canvas canvas, string name, Vector2 centre)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit on the parent's bottom left corner, so the position counts from there
        // and sizeDelta is the full size. A centre of (540, 960) covers X 390 to 690 and Y 885 to
        // 1035.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = Size;
        go.AddComponent<CanvasRenderer>();
        go.AddComponent<Image>();
        return go;
    }

    private static ButtonSound Sound(GameObject go, ButtonSound.ButtonType type)
    {
        var s = go.AddComponent<ButtonSound>();
        s.buttontype = type;
        return s;
    }

    /// <summary>
    /// Searches the id table backwards, from id to key. It returns null when no entry holds the
    /// player's last id, so a comparison with a key then fails.
    /// </summary>
    private static string? LastKeyPlayed(TovSound2D player)
    {
        foreach (var (key, id) in Common.s_soundIds)
            if (id == player.LastEffectId) return key;
        return null;
    }

    [Theory]
    [InlineData(ButtonSound.ButtonType.Button, "Common:button")]
    [InlineData(ButtonSound.ButtonType.Close, "Common:close")]
    public void A_button_click_plays_its_sound_beside_the_buttons_own_action(ButtonSound.ButtonType type, string key)
    {
        using var f = Fixture();
        var go = Control(NewCanvas(), "start", new Vector2(540, 960));
        var button = go.AddComponent<Button>();
        // Counts the button's own listener, which is added before the sound script wires itself
        // and must still run once per press.
        int own = 0;
        button.onClick.AddListener(() => own++);
        Sound(go, type);
        f.Driver.Step(); // the sound script wires itself on its first frame

        button.Press();
        Assert.Equal(1, own);
        Assert.Equal(key, LastKeyPlayed(f.Player));
        // No frame passes after the press, so the 0.2 s clip is still playing.
        Assert.True(Common.IsPlaySoundEffect(key));
    }

    [Fact]
    public void A_toggle_clicks_only_when_switched_on()
    {
        using var f = Fixture();
        var go = Control(NewCanvas(), "music", new Vector2(540, 960));
        var toggle = go.AddComponent<Toggle>();
        Sound(go, ButtonSound.ButtonType.Toggle);
        f.Driver.Step();
        // The toggle has to start on, or the next assignment would not be a change.
        Assert.True(toggle.IsOn);

        toggle.IsOn = false;
        // The id is 1024 while no effect has played, so switching off played nothing; the first
        // effect then gets 1025.
        Assert.Equal(1024, f.Player.LastEffectId);
        toggle.IsOn = true;
        Assert.Equal(1025, f.Player.LastEffectId);
        Assert.Equal("Common:button", LastKeyPlayed(f.Player));
    }

    [Fact]
    public void With_sound_effects_off_neither_sound_plays()
    {
        using var f = Fixture();
        Voice.SetVoice(false);
        // The play methods are called directly, so neither a control nor a step is needed.
        var go = new GameObject("b");
        var s = go.AddComponent<ButtonSound>();
        s.PlayMusic();
        s.PlayCloseSFX();
        Assert.Equal(1024, f.Player.LastEffectId);

        Voice.SetVoice(true);
        s.PlayCloseSFX();
        Assert.Equal("Common:close", LastKeyPlayed(f.Player));
    }

    [Fact]
    public void A_control_of_the_wrong_kind_is_named_and_left_alone()
    {
        using var f = Fixture();
        var go = new GameObject("label");
        Sound(go, ButtonSound.ButtonType.Toggle);
        Sound(go, (ButtonSound.ButtonType)7);
        // The step must get through both scripts without an exception, and a warning must quote
        // the object's name.
        f.Driver.Step();
        Assert.Contains(f.World.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'label'"));
    }

    [Fact]
    public void A_click_through_the_pointer_plays_the_sound()
    {
        using var f = Fixture();
        var centre = new Vector2(540, 960);
        var go = Control(NewCanvas(), "start", centre);
        go.AddComponent<Button>();
        Sound(go, ButtonSound.ButtonType.Button);
        f.Driver.Step();

        // Unlike Press, a tap has to find the button by its place on the screen.
        f.Driver.Tap(ScreenPoint(centre));
        Assert.Equal("Common:button", LastKeyPlayed(f.Player));
    }

    [Fact]
    public void Only_a_finger_on_a_UI_element_counts_as_over_the_UI()
    {
        using var f = Fixture();
        var centre = new Vector2(540, 960);
        var go = Control(NewCanvas(), "start", centre);
        go.AddComponent<Button>();
        f.Driver.Step();

        f.Driver.PointerMove(ScreenPoint(centre)); // the mouse is over the button, no finger down
        Assert.False(ClickIsOverUI.IsPointerOverUIObject());

        f.Driver.PointerDown(ScreenPoint(centre));
        Assert.True(ClickIsOverUI.IsPointerOverUIObject());
        f.Driver.PointerUp();

        // This point lies outside the button's X 390 to 690 and Y 885 to 1035, so the new press
        // hits no control.
        f.Driver.PointerDown(ScreenPoint(new Vector2(100, 1800))); // empty game view
        Assert.False(ClickIsOverUI.IsPointerOverUIObject());
    }

    [Fact]
    public void The_shipped_HUD_start_button_clicks()
    {
        using var w = new TestWorld();
        var app = new GameObject("_Kestrelkit_");
        var player = app.AddComponent<TovSound2D>();
        var canvas = NewCanvas();
        var hud = EngineObject.Instantiate(Resources.Load<GameObject>("UI/LevelUI")!, canvas.Transform);
        w.Driver.Step();

        var start = hud.Transform.Find("click")!.GameObject;
        Assert.Equal(ButtonSound.ButtonType.Button, start.GetComponent<ButtonSound>()!.buttontype);
        start.GetComponent<Button>()!.Press();
        Assert.Equal("Common:button", LastKeyPlayed(player));
        // The key alone shows what was asked for; the clip's name shows that the shipped sound was
        // found and given to the effect.
        Assert.Equal("button", TovSound2D.FindEffect(player.LastEffectId)!.Source!.clip!.Name);
    }

    /// <summary>Reference pixels (1080×1920) to screen pixels of the driver's window.</summary>
    private static Vector2 ScreenPoint(Vector2 reference) =>
        new(reference.X * Screen.Width / 1080f, reference.Y * Screen.Height / 1920f);
}
