namespace Plinthwise;

/// <summary>An nSHP chunk: shows one or more models (by model id) where its transform puts it.</summary>
internal interface IShapeNodeChunk : INodeChunk
{
    /// <summary>Model ids, each the index of a SIZE/XYZI pair, in file order.</summary>
    IReadOnlyList<int> Models { get; }

    int ModelCount { get; }
}
