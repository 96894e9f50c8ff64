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
}
