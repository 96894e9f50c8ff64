namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// Work split into independent iterations 0 to length - 1. Iterations may run on several worker
/// threads at once, so anything they share must be written atomically or to distinct slots.
/// Each worker runs its own copy of the struct.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
