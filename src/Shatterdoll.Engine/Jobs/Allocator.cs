namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// The intended lifetime of a native buffer. Every kind is a real allocation freed by Dispose;
/// the kind is recorded so leaks and misuse can be reported by lifetime.
/// </summary>
public enum Allocator
{
    /// <summary>Scratch memory used and freed within one job run or one frame.</summary>
    Temporary,

    /// <summary>Memory handed to a job and freed once the job's result is taken (a few frames).</summary>
    TempJob,

    /// <summary>Memory that lives as long as its owner, possibly for the whole run.</summary>
    Persistent,
}
