namespace Plinthwise;

/// <summary>An nGRP chunk: a list of child transform nodes.</summary>
internal interface IGroupNodeChunk : INodeChunk
{
    /// <summary>Ids of the child nodes, in file order.</summary>
    IReadOnlyList<int> ChildrenNodes { get; }

    int ChildrenCount { get; }
}
