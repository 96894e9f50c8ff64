namespace Shatterdoll.Engine;

/// <summary>
/// What the frame loop needs from a platform: a window (or none), input at the start of a frame,
/// drawing at its end. The Raylib backend opens a real window; <see cref="NullBackend"/> serves
/// tests and headless runs.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>A short name for logs ("raylib", "null").</summary>
    string Name { get; }

    /// <summary>True when frames are drawn to a real window.</summary>
    bool HasWindow { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Real seconds since the previous frame (the loop passes them to the world unless a fixed step is set).</summary>
    float MeasureFrameSeconds();

    /// <summary>Seconds the last frame spent waiting for the frame-rate cap (0 when this backend does not pace frames).</summary>
    float LastWaitSeconds => 0f;

    /// <summary>Reads input and window events; called first in every frame.</summary>
    void BeginFrame(World world);

    /// <summary>Draws the world; called last in every frame.</summary>
    void Render(World world);

    /// <summary>Writes the last drawn frame as a PNG file.</summary>
    void SaveScreenshot(string path);

    /// <summary>
    /// Asks for a PNG of the next frame drawn, without development overlays, written to
    /// <paramref name="path"/> (its folder is created). <paramref name="done"/> runs on the main
    /// thread once it is written (with null) or could not be (with the reason); it never throws.
    /// A backend that draws nothing answers at once with its reason.
    /// </summary>
    void QueueScreenshot(string path, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done("there is no window to take a picture of");
    }
}
