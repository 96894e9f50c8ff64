namespace Shardwell.Tests.Objects;

internal static class VoxelWorldFrames
{
    /// <summary>
    /// Runs frames while <paramref name="waiting"/> holds (at most 500); false when it still
    /// holds after them. Job results and packed-file reads land at fixed frames in these worlds,
    /// so frames alone are enough.
    /// </summary>
    public static bool FramesWhile(this VoxelWorld w, Func<bool> waiting)
    {
        for (var i = 0; i < 500 && waiting(); i++)
        {
            w.Frames(1);
        }

        return !waiting();
    }
}
