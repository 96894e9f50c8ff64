namespace Plinthwise;

/// <summary>
/// A .vox file whose chunks are framed correctly but whose content does not make a readable scene
/// (unpaired SIZE/XYZI chunks, no palette, a cycle in the node graph, too many voxels).
/// </summary>
public class InvalidDataException : Exception
{
    public InvalidDataException()
    {
    }

    public InvalidDataException(string message)
        : base(message)
    {
    }

    public InvalidDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
