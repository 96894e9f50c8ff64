namespace Shatterdoll.Engine;

/// <summary>No window and no drawing: the backend of tests and headless runs.</summary>
public class NullBackend : IBackend
{
    public string Name => "null";

    public bool HasWindow => false;

    /// <summary>Tests may set this to end a run loop.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Frames drawn so far (rendering is only counted).</summary>
    public int RenderedFrames { get; private set; }

    public virtual float MeasureFrameSeconds() => 1f / 60f;

    public virtual void BeginFrame(World world)
    {
    }

    public virtual void Render(World world) => RenderedFrames++;

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend draws nothing, so it has no screenshot to save; run with a window.");

    public void Dispose() => GC.SuppressFinalize(this);
}
