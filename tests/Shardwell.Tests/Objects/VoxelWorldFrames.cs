namespace Shardwell.Tests.Objects;

internal static class VoxelWorldFrames
{
    /// <summary>
    /// Runs frames while <paramref name="waiting"/> holds (at most 500); false when it still
    /// holds after them. Job results land at fixed frames; packed-file reads take real time.
    /// </summary>
    public static bool FramesWhile(this VoxelWorld w, Func<bool> waiting)
    {
        for (var i = 0; i < 500 && waiting(); i++)
        {
            w.Frames(1);
            // Some waits are on real threads (a packed-file read on the thread pool): give them time
            // to run on a busy machine, not only frames.
            Thread.Sleep(1);
        }

        return !waiting();
    }
}
