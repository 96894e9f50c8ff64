/*
 * Presses F2 in a loaded level whose picture cannot be taken, and checks that the reason shows in
 * the key's on-screen note and in the log, and that the note later clears.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    [Fact]
    public void F2InALevelWithoutAPictureToTakeSaysWhyOnScreenAndInTheLogAndTheNoteGoes()
    {
        var game = session.Game;
        SceneManager.LoadSceneNow("Level1");
        game.World.RunFrames(3, 0.02f);
        var key = game.World.FindObjectOfType<ScreenshotKey>()!;
        key.folder = Path.Combine(Path.GetTempPath(), "shatterdoll-unused");
        using var log = Log.Record();

        game.Script.PressKey(Key.F2);
        game.World.RunFrame(0.02f);
        game.Script.ReleaseAll();

        Assert.StartsWith("Screenshot not saved: ", key.NoteText, StringComparison.Ordinal);
        Assert.Contains(log.Warnings, m => m.Contains("screenshot could not be written", StringComparison.Ordinal));
        // 200 frames of 0.02 s are 4 s, by which time the note has to be gone.
        game.World.RunFrames(200, 0.02f);
        Assert.Equal(string.Empty, key.NoteText);
    }
}
