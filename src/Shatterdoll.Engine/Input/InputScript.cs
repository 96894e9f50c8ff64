using System.Globalization;
using System.Numerics;
using System.Text;

namespace Shatterdoll.Engine;

/// <summary>
/// The text form of an input recording: one event per line, "FRAME WHAT ARGUMENTS", for example
/// "120 mouse-move 640 360", "121 mouse-down left", "180 mouse-up left", "200 key-down Escape",
/// "201 key-up Escape", "240 wheel -1", "300 drop /home/me/models/knight.vox". Buttons are left,
/// right and middle; keys are named as in <see cref="Key"/>; positions are window pixels from the
/// top left; a dropped file's path is the rest of the line, or a quoted text ("\"" and "\\"
/// escaped, "\n" a line break) when it holds a "#", a quote, a line break or spaces at its ends;
/// "#" outside quotes starts a comment. Frames count from 1 and never go backwards.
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
            var line = WithoutComment(raw.TrimEnd('\r')).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var (e, error) = ParseLine(line);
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
            InputEventKind.Drop => $"{frame} drop {PathText(e.Path ?? string.Empty)}",
            _ => $"{frame} wheel {Number(e.Wheel)}",
        };
    }

    /// <summary>The comment line a recording starts with.</summary>
    public static string Header(string scene, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"# Shatterdoll input recording: scene {scene}, window {width}x{height}");

    private static (InputEvent Event, string? Error) ParseLine(string line)
    {
        var words = line.Split((char[])[' ', '\t'], 3, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length >= 2 && words[1] == "drop")
        {
            return ParseDrop(words);
        }

        return ParseLine(line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
    }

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
                return (default, $"unknown event '{what}'; the events are mouse-move, mouse-down, mouse-up, key-down, key-up, wheel and drop");
        }
    }

    private static (InputEvent Event, string? Error) ParseDrop(string[] words)
    {
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            return (default, $"'{words[0]}' is not a frame number (a whole number from 1 up)");
        }

        var text = words.Length > 2 ? words[2].Trim() : string.Empty;
        if (text.Length == 0)
        {
            return (default, "drop takes the path of the dropped file");
        }

        if (text[0] != '"')
        {
            return (new InputEvent(frame, InputEventKind.Drop, Path: text), null);
        }

        var path = new StringBuilder();
        for (var i = 1; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                return i == text.Length - 1
                    ? (new InputEvent(frame, InputEventKind.Drop, Path: path.ToString()), null)
                    : (default, "drop: nothing may follow the closing quote of the path");
            }

            if (c == '\\' && i + 1 < text.Length)
            {
                c = text[++i] switch
                {
                    'n' => '\n',
                    var escaped => escaped,
                };
            }

            path.Append(c);
        }

        return (default, "drop: the quoted path has no closing quote");
    }

    // Everything before a "#" that is not inside a quoted path.
    private static string WithoutComment(string raw)
    {
        var quoted = false;
        for (var i = 0; i < raw.Length; i++)
        {
            switch (raw[i])
            {
                case '\\' when quoted:
                    i++;
                    break;
                case '"':
                    quoted = !quoted;
                    break;
                case '#' when !quoted:
                    return raw[..i];
            }
        }

        return raw;
    }

    // A path as it stands when nothing in it could be read otherwise; quoted and escaped when it could.
    private static string PathText(string path)
    {
        var plain = path.Length > 0 && path.Trim().Length == path.Length && path.IndexOfAny(['#', '"', '\n', '\r']) < 0;
        if (plain)
        {
            return path;
        }

        return "\"" + path.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
    }

    private static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // Names as the enumeration writes them; numbers are refused, or "5" would be a key.
    private static bool TryKey(string word, out Key key) =>
        Enum.TryParse(word, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsDigit(word[0]) && word[0] != '-';

    // Shortest text that reads back as the same float, so a replay sees exactly what was recorded.
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
