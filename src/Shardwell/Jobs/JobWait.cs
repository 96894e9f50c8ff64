using Shatterdoll.Engine.Jobs;

namespace Shardwell;

internal static class JobWait
{
    /// <summary>
    /// Waits for a job whose owner is being disposed. Its failure is dropped: nobody is left to
    /// take the result, and the buffers must be freed either way.
    /// </summary>
    public static void CompleteQuietly(JobHandle handle)
    {
        try
        {
            handle.Complete();
        }
#pragma warning disable CA1031 // See above: the owner is going away and only its buffers matter now.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
