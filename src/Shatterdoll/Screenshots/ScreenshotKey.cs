using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// F2 takes a picture of the next frame, without the development overlay, into the player's
/// pictures folder (<see cref="PicturesFolder"/>), and <see cref="note"/> says for a few seconds
/// which file it became, or why there is none (the log says so too).
/// </summary>
public sealed class ScreenshotKey : Component
{
    /// <summary>The on-screen line for the result. Default none.</summary>
    public Label? note;

    /// <summary>Real seconds the note stays. Default 3.</summary>
    public float noteSeconds = 3f;

    /// <summary>The folder pictures go to. Default empty: the player's pictures folder.</summary>
    public string folder = string.Empty;

    private float noteLeft;

    /// <summary>The text of the note now (empty once it has gone).</summary>
    public string NoteText => note?.text ?? string.Empty;

    /// <summary>Queues a picture of the next frame.</summary>
    public void Take()
    {
        string path;
        try
        {
            var target = folder.Length > 0 ? folder : PicturesFolder.Find();
            path = Path.Combine(target, PicturesFolder.NewFileName(target, DateTime.Now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Finished(string.Empty, e.Message);
            return;
        }

        World.Backend.QueueScreenshot(path, error => Finished(path, error));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F2))
        {
            Take();
        }

        if (noteLeft > 0f)
        {
            noteLeft -= Time.UnscaledDeltaTime;
            if (noteLeft <= 0f && note is { IsDestroyed: false })
            {
                note.text = string.Empty;
            }
        }
    }

    private void Finished(string path, string? error)
    {
        string text;
        if (error is null)
        {
            text = $"Screenshot saved: {Path.GetFileName(path)}";
            Log.Info($"Screenshot written to {path}");
        }
        else
        {
            text = $"Screenshot not saved: {error}";
            Log.Warning($"The screenshot could not be written to '{path}': {error}", this);
        }

        if (IsDestroyed || note is null || note.IsDestroyed)
        {
            return;
        }

        note.text = text;
        noteLeft = noteSeconds;
    }
}
