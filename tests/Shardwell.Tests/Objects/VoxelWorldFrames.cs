namespace Shardwell.Tests.Objects;

internal static class VoxelWorldFrames
{
    /// <summary>
    /// Runs frames, each followed by a moment of real time for worker jobs, while
    /// <paramref name="waiting"/> holds (at most 500); false when it still holds after them.
    /// </summary>
    public static bool FramesWhile(this VoxelWorld w, Func<bool> waiting)
    {
        for (var i = 0; i < 500 && waiting(); i++)
        {
            w.Frames(1);
            Thread.Sleep(1);
        }

        return !waiting();
    }
}
