/*
 * Reads the child node ids that follow the node id and attributes, which the base constructor has
 * already consumed from the shared Parser.
 */
namespace Plinthwise;

/// <summary>An nGRP chunk.</summary>
internal sealed class GroupNodeChunk : NodeChunk, IGroupNodeChunk
{
    private readonly int[] childrenNodes;

    internal GroupNodeChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        // An id takes four bytes, so a count of 3 needs 12 bytes left or this throws before
        // allocating.
        int count = Parser.ParseCount(4, "Group child");
        childrenNodes = new int[count];
        for (int i = 0; i < count; i++)
        {
            childrenNodes[i] = Parser.ParseInt32();
        }
    }

    public IReadOnlyList<int> ChildrenNodes => childrenNodes;

    public int ChildrenCount => childrenNodes.Length;
}
