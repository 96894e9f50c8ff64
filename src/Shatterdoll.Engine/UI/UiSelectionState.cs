namespace Shatterdoll.Engine;

/// <summary>How a button or toggle looks right now.</summary>
public enum UiSelectionState
{
    Normal,

    /// <summary>The mouse is over it.</summary>
    Highlighted,

    /// <summary>A finger that pressed it is on it.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
