using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Placed on a button or toggle of a UI asset: its click (or switching on) plays a click sound.</summary>
public sealed class ButtonSound : ScriptBehaviour
{
    public enum ButtonType
    {
        /// <summary>A button's click plays "Common:button".</summary>
        Button = 0,
        /// <summary>A toggle switched on plays "Common:button"; switched off it is silent.</summary>
        Toggle = 1,
        /// <summary>A button's click plays "Common:close".</summary>
        Close = 2,
    }

    public enum MusciType
    {
        Normal = 0,
    }

    public ButtonType buttontype = ButtonType.Button;
    public MusciType muscitype = MusciType.Normal;

    // made with the button (when its screen loads), not in its first frame
    private readonly Action playMusic, playClose;
    private readonly Action<bool> toggled;

    public ButtonSound()
    {
        playMusic = PlayMusic;
        playClose = PlayCloseSFX;
        toggled = Toggled;
    }

    protected override void Start()
    {
        switch (buttontype)
        {
            case ButtonType.Button:
                WireClick(playMusic);
                break;
            case ButtonType.Toggle:
                var toggle = GetComponent<Toggle>();
                if (toggle != null) toggle.onValueChanged.AddListener(toggled);
                else Log.Warning($"ButtonSound on '{GameObject.Name}': no Toggle on the object to wire");
                break;
            case ButtonType.Close:
                WireClick(playClose);
                break;
        }
    }

    private void Toggled(bool on)
    {
        if (on) PlayMusic();
    }

    private void WireClick(Action sound)
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(sound);
        else Log.Warning($"ButtonSound on '{GameObject.Name}': no Button on the object to wire");
    }

    public void PlayMusic()
    {
        if (Voice.GetVoice() && muscitype == MusciType.Normal) Common.PlaySoundEffect("Common:button");
    }

    public void PlayCloseSFX()
    {
        if (Voice.GetVoice() && muscitype == MusciType.Normal) Common.PlaySoundEffect("Common:close");
    }
}
