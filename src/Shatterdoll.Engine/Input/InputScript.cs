using System.Globalization;
using System.Numerics;
using System.Text;

namespace Shatterdoll.Engine;

/// <summary>
/// The text form of an input recording: one event per line, "FRAME WHAT ARGUMENTS", for example
/// "120 mouse-move 640 360", "121 mouse-down left", "180 mouse-up left", "200 key-down Escape",
/// "201 key-up Escape", "240 wheel -1". Buttons are left, right and middle; keys are named as in
/// <see cref="Key"/>; positions are window pixels from the top left; "#" starts a comment. Frames
/// count from 1 and never go backwards.
/// </summary>
public static class InputScript
{
    private static readonly string[] ButtonNames = ["left", "right", "middle"];

    /// <summary>The events of a recording, or a <see cref="FormatException"/> naming the first bad line and why.</summary>
    public static IReadOnlyList<InputEvent> Parse(string text, string source = "input")
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<InputEvent>();
        var lineNumber = 0;
        var lastFrame = 1;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var words = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            var (e, error) = ParseLine(words);
            if (error is null && e.Frame < lastFrame)
            {
                error = $"frame {e.Frame} comes after frame {lastFrame}; lines go in frame order";
            }

            if (error is not null)
            {
                throw new FormatException($"{source} line {lineNumber}: {error}");
            }

            lastFrame = e.Frame;
            events.Add(e);
        }

        return events;
    }

    /// <summary>One event as a line of the text form (no line break).</summary>
    public static string Format(InputEvent e)
    {
        var frame = e.Frame.ToString(CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            InputEventKind.MouseMove => $"{frame} mouse-move {Number(e.Position.X)} {Number(e.Position.Y)}",
            InputEventKind.MouseDown => $"{frame} mouse-down {ButtonNames[e.Button]}",
            InputEventKind.MouseUp => $"{frame} mouse-up {ButtonNames[e.Button]}",
            InputEventKind.KeyDown => $"{frame} key-down {e.Key}",
            InputEventKind.KeyUp => $"{frame} key-up {e.Key}",
            _ => $"{frame} wheel {Number(e.Wheel)}",
        };
    }

    /// <summary>The comment line a recording starts with.</summary>
    public static string Header(string scene, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"# Shatterdoll input recording: scene {scene}, window {width}x{height}");

    private static (InputEvent Event, string? Error) ParseLine(string[] words)
    {
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            return (default, $"'{words[0]}' is not a frame number (a whole number from 1 up)");
        }

        if (words.Length < 2)
        {
            return (default, "a frame number needs an event after it, such as mouse-move, mouse-down, key-down or wheel");
        }

        var what = words[1];
        var args = words.AsSpan(2);
        switch (what)
        {
            case "mouse-move":
                if (args.Length != 2 || !TryNumber(args[0], out var x) || !TryNumber(args[1], out var y))
                {
                    return (default, "mouse-move takes two numbers, the window pixels x and y from the top left");
                }

                return (new InputEvent(frame, InputEventKind.MouseMove, Position: new Vector2(x, y)), null);

            case "mouse-down" or "mouse-up":
                var button = args.Length == 1 ? Array.IndexOf(ButtonNames, args[0]) : -1;
                if (button < 0)
                {
                    return (default, $"{what} takes one button: left, right or middle");
                }

                return (new InputEvent(frame, what == "mouse-down" ? InputEventKind.MouseDown : InputEventKind.MouseUp, Button: button), null);

            case "key-down" or "key-up":
                if (args.Length != 1 || !TryKey(args[0], out var key))
                {
                    return (default, $"{what} takes one key name, such as LeftControl, F2, W or Alpha1, not '{string.Join(' ', args.ToArray())}'");
                }

                return (new InputEvent(frame, what == "key-down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key), null);

            case "wheel":
                if (args.Length != 1 || !TryNumber(args[0], out var turn))
                {
                    return (default, "wheel takes one number, the turn in that frame (positive away from the user)");
                }

                return (new InputEvent(frame, InputEventKind.Wheel, Wheel: turn), null);

            default:
                return (default, $"unknown event '{what}'; the events are mouse-move, mouse-down, mouse-up, key-down, key-up and wheel");
        }
    }

    private static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // Names as the enumeration writes them; numbers are refused, or "5" would be a key.
    private static bool TryKey(string word, out Key key) =>
        Enum.TryParse(word, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsDigit(word[0]) && word[0] != '-';

    // Shortest text that reads back as the same float, so a replay sees exactly what was recorded.
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
