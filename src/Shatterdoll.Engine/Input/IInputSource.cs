namespace Shatterdoll.Engine;

/// <summary>Reports the raw state of mouse, touch screen and keyboard once a frame (the window backend, or <see cref="ScriptedInput"/>).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's state into state (cleared beforehand by the caller).</summary>
    void Read(RawInput state);
}
