using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Plays a recording (<see cref="InputScript"/>) back in place of the real devices: each frame it
/// applies the events of that frame (by the world's frame count) and reports the state they
/// leave. After the last event's frame everything is let go and the devices stay idle; the mouse
/// stays where it was last moved.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly IReadOnlyList<InputEvent> events;
    private readonly GameClock clock;
    private readonly bool[] buttons = new bool[RawInput.MouseButtonCount];
    private readonly bool[] keys = new bool[RawInput.KeyCount];
    private readonly List<string> dropped = [];
    private Vector2 mouse;
    private int next;

    public InputReplay(IReadOnlyList<InputEvent> events, GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(clock);
        this.events = events;
        this.clock = clock;
    }

    /// <summary>True once every event has been played and the devices were let go.</summary>
    public bool Finished => next >= events.Count && (events.Count == 0 || clock.FrameCount > events[^1].Frame);

    public void Read(RawInput state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var frame = clock.FrameCount;
        var wheel = 0f;
        dropped.Clear();
        for (; next < events.Count && events[next].Frame <= frame; next++)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case InputEventKind.MouseMove:
                    mouse = e.Position;
                    break;
                case InputEventKind.MouseDown or InputEventKind.MouseUp:
                    buttons[e.Button] = e.Kind == InputEventKind.MouseDown;
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    keys[(int)e.Key] = e.Kind == InputEventKind.KeyDown;
                    break;
                case InputEventKind.Drop:
                    // A drop, like a turn, belongs to its own frame: the files of one frame are one drop.
                    if (e.Frame == frame && e.Path is { } path)
                    {
                        dropped.Add(path);
                    }

                    break;
                default:
                    // A turn belongs to its own frame; one whose frame was never read is dropped.
                    if (e.Frame == frame)
                    {
                        wheel += e.Wheel;
                    }

                    break;
            }
        }

        if (Finished)
        {
            Array.Clear(buttons);
            Array.Clear(keys);
        }

        state.MousePosition = mouse;
        state.HasMouse = true;
        state.MouseWheel = wheel;
        state.DroppedFiles.AddRange(dropped);
        Array.Copy(buttons, state.MouseButtons, buttons.Length);
        Array.Copy(keys, state.Keys, keys.Length);
    }
}
