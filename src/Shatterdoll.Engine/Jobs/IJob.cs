namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// A unit of work for a worker thread. Implement it on a struct that carries its inputs and
/// outputs as native buffers; schedule it with <see cref="IJobExtensions.Schedule{T}(T)"/>.
/// </summary>
public interface IJob
{
    void Execute();
}
