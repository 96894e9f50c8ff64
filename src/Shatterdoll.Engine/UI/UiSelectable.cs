namespace Shatterdoll.Engine;

/// <summary>
/// A widget that reacts to a press (<see cref="Button"/>, <see cref="Toggle"/>): a touch that goes
/// down on it and comes up still on it clicks it. Its target graphic is tinted by state.
/// </summary>
public abstract class UiSelectable : Component
{
    /// <summary>Reacts to presses; when false it still blocks touches but does nothing. Default true.</summary>
    public bool interactable = true;

    /// <summary>The graphic tinted by state. Default: the graphic on the same object.</summary>
    public UiGraphic? targetGraphic;

    /// <summary>Tint at rest. Default white.</summary>
    public Color normalColor = Color.White;

    /// <summary>Tint while the mouse is over it. Default light grey (0.96).</summary>
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while pressed. Default grey (0.78).</summary>
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable. Default grey (0.78) at half alpha.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The state shown, as of the last UI pass.</summary>
    [NotCopied]
    public UiSelectionState State { get; internal set; }

    /// <summary>Where it is on screen in window pixels, as of the last layout.</summary>
    [NotCopied]
    public Rect ScreenRect { get; internal set; }

    internal Color StateColor => State switch
    {
        UiSelectionState.Highlighted => highlightedColor,
        UiSelectionState.Pressed => pressedColor,
        UiSelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Runs what a click does, as a touch would.</summary>
    public void SimulateClick()
    {
        if (interactable && IsActiveAndEnabled)
        {
            Click();
        }
    }

    protected internal override void Awake() => targetGraphic ??= GetComponent<UiGraphic>();

    internal abstract void Click();
}
