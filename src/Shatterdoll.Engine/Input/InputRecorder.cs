namespace Shatterdoll.Engine;

/// <summary>
/// Writes what an <see cref="InputSystem"/> reads from its source each frame as the text form of
/// <see cref="InputScript"/>: every change of the mouse position, mouse buttons and keys, every
/// wheel turn and every file dropped onto the window, with the frame it happened in. Touch-screen
/// points are not recorded.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly InputSystem input;
    private readonly TextWriter writer;
    private readonly RawInput previous = new();
    private bool disposed;
    private int lastFrame;

    /// <summary>Starts recording: writes the header comment, then one line per event from the next read on.</summary>
    public InputRecorder(InputSystem input, TextWriter writer, string scene, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(writer);
        this.input = input;
        this.writer = writer;
        writer.WriteLine(InputScript.Header(scene, width, height));
        input.SourceRead += Record;
    }

    /// <summary>Events written so far.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Stops recording: what is still held is let go in the frame after the last one read (as a
    /// replay does once its events run out), then the writer is flushed (the caller still owns it).
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        input.SourceRead -= Record;
        var end = lastFrame + 1;
        for (var b = 0; b < RawInput.MouseButtonCount; b++)
        {
            if (previous.MouseButtons[b])
            {
                Write(new InputEvent(end, InputEventKind.MouseUp, Button: b));
            }
        }

        for (var k = 1; k < RawInput.KeyCount; k++)
        {
            if (previous.Keys[k])
            {
                Write(new InputEvent(end, InputEventKind.KeyUp, Key: (Key)k));
            }
        }

        writer.Flush();
    }

    private void Record(RawInput state)
    {
        var frame = input.World?.Clock.FrameCount ?? 0;
        lastFrame = frame;
        if (state.MousePosition != previous.MousePosition)
        {
            Write(new InputEvent(frame, InputEventKind.MouseMove, Position: state.MousePosition));
        }

        for (var b = 0; b < RawInput.MouseButtonCount; b++)
        {
            if (state.MouseButtons[b] != previous.MouseButtons[b])
            {
                Write(new InputEvent(frame, state.MouseButtons[b] ? InputEventKind.MouseDown : InputEventKind.MouseUp, Button: b));
            }
        }

        for (var k = 1; k < RawInput.KeyCount; k++)
        {
            if (state.Keys[k] != previous.Keys[k])
            {
                Write(new InputEvent(frame, state.Keys[k] ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: (Key)k));
            }
        }

        if (state.MouseWheel != 0f)
        {
            Write(new InputEvent(frame, InputEventKind.Wheel, Wheel: state.MouseWheel));
        }

        foreach (var path in state.DroppedFiles)
        {
            Write(new InputEvent(frame, InputEventKind.Drop, Path: path));
        }

        previous.MousePosition = state.MousePosition;
        Array.Copy(state.MouseButtons, previous.MouseButtons, RawInput.MouseButtonCount);
        Array.Copy(state.Keys, previous.Keys, RawInput.KeyCount);
    }

    private void Write(in InputEvent e)
    {
        writer.WriteLine(InputScript.Format(e));
        Count++;
    }
}
