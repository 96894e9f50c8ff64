namespace Shatterdoll.Engine;

/// <summary>A pressable widget: a touch that goes down and comes up on it runs <see cref="onClick"/>.</summary>
public sealed class Button : UiSelectable
{
    /// <summary>Run on every click: listeners bound in the scene, then those added by code.</summary>
    public EngineEvent onClick = new();

    internal override void Click() => onClick.Invoke();
}
