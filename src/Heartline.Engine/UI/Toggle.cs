namespace Heartline.Engine;

/// <summary>An on/off control: a click flips it; the check graphic is shown while it is on.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField] private bool isOn = true;
    /// <summary>The check mark, shown only while the toggle is on.</summary>
    public Graphic? graphic;

    /// <summary>Raised with the new value whenever the value changes.</summary>
    public readonly UIEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without raising the event (to show a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic!.Enabled = isOn;
    }

    internal override void OnEngineEnable() => ShowGraphic();

    internal override void OnPointerClick()
    {
        if (IsInteractable()) IsOn = !isOn;
    }
}
