/*
 * Checks the text format for recorded input from both ends. Hand-written text goes through
 * InputScript.Parse, which must give exact events or a FormatException naming the line and the
 * reason, and InputScript.Format must write a drop that parses back to an equal event. The last
 * test joins the parts: an InputRecorder writes down a live run, the text is parsed, and an
 * InputReplay feeds it to a second World. That second run must show the same input state frame by
 * frame, compared as strings built by State.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.Input;

public sealed class InputRecordingTests
{
    [Theory]
    [InlineData("x mouse-move 1 2", "'x' is not a frame number (a whole number from 1 up)")]
    [InlineData("0 mouse-down left", "'0' is not a frame number (a whole number from 1 up)")]
    [InlineData("12", "a frame number needs an event after it, such as mouse-move, mouse-down, key-down or wheel")]
    [InlineData("12 mouse-move 640", "mouse-move takes two numbers, the window pixels x and y from the top left")]
    [InlineData("12 mouse-move 640 abc", "mouse-move takes two numbers, the window pixels x and y from the top left")]
    [InlineData("12 mouse-down Left", "mouse-down takes one button: left, right or middle")]
    [InlineData("12 key-up Escap", "key-up takes one key name, such as LeftControl, F2, W or Alpha1, not 'Escap'")]
    [InlineData("12 key-down 5", "key-down takes one key name, such as LeftControl, F2, W or Alpha1, not '5'")]
    [InlineData("12 wheel", "wheel takes one number, the turn in that frame (positive away from the user)")]
    [InlineData("12 click left", "unknown event 'click'; the events are mouse-move, mouse-down, mouse-up, key-down, key-up, wheel and drop")]
    [InlineData("12 drop", "drop takes the path of the dropped file")]
    [InlineData("12 drop   # nothing but a comment", "drop takes the path of the dropped file")]
    [InlineData("12 drop \"/models/a.vox", "drop: the quoted path has no closing quote")]
    [InlineData("12 drop \"/models/a.vox\" b.vox", "drop: nothing may follow the closing quote of the path")]
    [InlineData("40 wheel 1\n12 wheel 1", "frame 12 comes after frame 40; lines go in frame order")]
    public void AMalformedLineIsRefusedWithItsNumberAndTheReason(string bad, string reason)
    {
        // Comments and blank lines count as lines, so the number is the one an editor shows.
        var text = "# a recording\n\n1 mouse-move 0 0  # start in the corner\n" + bad + "\n";
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "lift.txt"));
        var line = 4 + bad.Count(c => c == '\n');
        Assert.Equal($"lift.txt line {line}: {reason}", e.Message);
    }

    /// <summary>
    /// Covers what a person may write that needs care: two events in one frame, kept in file order,
    /// an unquoted path with spaces, and a trailing comment that is cut off together with the
    /// blanks before it. Inside quotes a # is part of the path and \" stands for a quote.
    /// </summary>
    [Fact]
    public void AHandWrittenScriptReadsAsItsEvents()
    {
        var events = InputScript.Parse("""
            # Shatterdoll input recording: scene Level1, window 1280x720
            120 mouse-move 640 360
            121 mouse-down left
            180 mouse-up left
            200 key-down Escape
            201 key-up Escape
            240 wheel -1
            240 wheel 0.5
            300 drop /home/me/My Models/knight.vox   # two files in one frame are one drop
            300 drop "/home/me/#1 \"best\".vox"
            """);

        Assert.Equal(
            [
                new InputEvent(120, InputEventKind.MouseMove, Position: new Vector2(640, 360)),
                new InputEvent(121, InputEventKind.MouseDown, Button: 0),
                new InputEvent(180, InputEventKind.MouseUp, Button: 0),
                new InputEvent(200, InputEventKind.KeyDown, Key: Key.Escape),
                new InputEvent(201, InputEventKind.KeyUp, Key: Key.Escape),
                new InputEvent(240, InputEventKind.Wheel, Wheel: -1f),
                new InputEvent(240, InputEventKind.Wheel, Wheel: 0.5f),
                new InputEvent(300, InputEventKind.Drop, Path: "/home/me/My Models/knight.vox"),
                new InputEvent(300, InputEventKind.Drop, Path: "/home/me/#1 \"best\".vox"),
            ],
            events);
    }

    /// <summary>
    /// Quotes are added only where the bare path would not read back. Inner spaces and backslashes
    /// alone stay bare, while a #, a quote, a leading space or a newline forces them. Within quotes
    /// the backslash is the escape sign, so it is doubled itself: \.vox becomes \\.vox, though
    /// C:\Users stays single in a bare path.
    /// </summary>
    [Theory]
    [InlineData("/home/me/models/knight.vox", "7 drop /home/me/models/knight.vox")]
    [InlineData("C:\\Users\\me\\My Models\\knight.vox", "7 drop C:\\Users\\me\\My Models\\knight.vox")]
    [InlineData("/tmp/#1.vox", "7 drop \"/tmp/#1.vox\"")]
    [InlineData("/tmp/say \"hi\"\\.vox", "7 drop \"/tmp/say \\\"hi\\\"\\\\.vox\"")]
    [InlineData(" lead.vox", "7 drop \" lead.vox\"")]
    [InlineData("/tmp/two\nlines.vox", "7 drop \"/tmp/two\\nlines.vox\"")]
    public void ADroppedPathIsWrittenSoItReadsBackTheSame(string path, string line)
    {
        var drop = new InputEvent(7, InputEventKind.Drop, Path: path);
        Assert.Equal(line, InputScript.Format(drop));
        // The added comment makes the parser find the end of the path: a bare path must lose the
        // two blanks and the comment, and a quoted one must allow a comment after its closing
        // quote.
        Assert.Equal([drop], InputScript.Parse(line + "  # dropped from the file manager"));
    }

    [Fact]
    public void ARecordingPlaysBackFrameForFrameAndLeavesTheDevicesIdle()
    {
        var script = new ScriptedInput();
        using var recorded = new World();
        var input = recorded.AddSystem(new InputSystem(script));
        var text = new StringWriter { NewLine = "\n" };
        var live = new List<string>();
        // The recorder must be attached before the first frame and disposed before the text is
        // read, so the block spans exactly the recorded frames.
        using (new InputRecorder(input, text, "Test", 1280, 720))
        {
            // The change goes in before the frame runs, so the system picks it up in that frame,
            // and the state is read afterwards. Entry i of live therefore belongs to the frame
            // numbered i + 1.
            void Frame(Action change)
            {
                change();
                recorded.RunFrame(0.02f);
                live.Add(State(input));
            }

            Frame(() => script.MousePosition = new Vector2(10.25f, 20f));
            Frame(() => script.PressMouse(0));
            // One third has no exact decimal form, so the position only matches on replay if the
            // recording keeps enough digits to restore the same float.
            Frame(() => script.MousePosition = new Vector2(1f / 3f, 700f));
            Frame(() => script.PressKey(Key.LeftControl));
            Frame(() => script.MouseWheel = -1f);
            Frame(() => script.MouseWheel = 0f);
            Frame(() => script.PressMouse(2));
            Frame(() => script.Drop("/models/a b.vox", "/models/#2.vox"));
            Frame(() => { });
        }

        Assert.StartsWith("# Shatterdoll input recording: scene Test, window 1280x720\n", text.ToString(), StringComparison.Ordinal);
        using var replayed = new World();
        var events = InputScript.Parse(text.ToString());
        // The replay gets the clock of its own world, since that is where it learns which frame is
        // running; the clock of the recorded world has already moved on.
        var player = replayed.AddSystem(new InputSystem(new InputReplay(events, replayed.Clock)));
        var played = new List<string>();
        // Nine frames were recorded with the left and middle buttons and LeftControl still down at
        // the end. The two extra frames show that they are let go.
        for (var i = 0; i < live.Count + 2; i++)
        {
            replayed.RunFrame(0.02f);
            played.Add(State(player));
        }

        Assert.Equal(live, played.Take(live.Count));
        // Once the events run out nothing stays pressed; the mouse stays where it was.
        Assert.Equal("0.33333334,700 buttons False False False ctrl False wheel 0 drop ", played[^1]);
        // Index 7 is the eighth frame, where both files were dropped at once: two drop lines of
        // the same frame come back as one list in the same order.
        Assert.EndsWith("drop /models/a b.vox|/models/#2.vox", played[7], StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts the input a test can see into one string, so two runs compare by value and a mismatch
    /// shows which part differs. The invariant culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    private static string State(InputSystem input) =>
        FormattableString.Invariant($"{input.MousePosition.X},{input.MousePosition.Y} buttons {input.GetMouseButton(0)} {input.GetMouseButton(1)} {input.GetMouseButton(2)} ctrl {input.GetKey(Key.LeftControl)} wheel {input.MouseWheel} drop {string.Join('|', input.DroppedFiles)}");
}
