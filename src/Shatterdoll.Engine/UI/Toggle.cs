namespace Shatterdoll.Engine;

/// <summary>
/// An on/off widget: a click flips <see cref="isOn"/>, which shows or hides its check
/// <see cref="graphic"/> and runs <see cref="onValueChanged"/> with the new state.
/// </summary>
public sealed class Toggle : UiSelectable
{
    /// <summary>Run with the new state whenever <see cref="isOn"/> changes once the toggle is awake.</summary>
    public EngineEvent<bool> onValueChanged = new();

    /// <summary>The check mark, enabled while on. Default none.</summary>
    public UiGraphic? graphic;

    private bool on = true;

    /// <summary>
    /// On or off. Default true. Setting a new value runs <see cref="onValueChanged"/>; values set
    /// before the toggle wakes (by the scene or a copy) do not.
    /// </summary>
    public bool isOn
    {
        get => on;
        set
        {
            if (on == value)
            {
                return;
            }

            on = value;
            ShowGraphic();
            if (IsAwake)
            {
                onValueChanged.Invoke(value);
            }
        }
    }

    /// <summary>Sets the state without running the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        ShowGraphic();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    internal override void Click() => isOn = !isOn;

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed)
        {
            graphic.Enabled = on;
        }
    }
}
