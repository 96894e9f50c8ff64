namespace Plinthwise;

/// <summary>A PACK chunk: how many models the file declares (old files only; not used to find models).</summary>
internal interface IPackChunk : IChunk
{
    int ModelCount { get; }
}
