namespace Shardwell;

/// <summary>Size of carved fragments in voxels when the object's <c>relativeSize</c> is off.</summary>
[Serializable]
public sealed class DestructionFragmentNRSettings
{
    /// <summary>Smallest fragment size in voxels, inclusive. Default 2.</summary>
    [Tooltip("Minimum fragment size in Voxels")]
    public int minFragmentSize = 2;

    /// <summary>Exclusive upper bound of the random fragment size: the defaults give 2 to 9. Default 10.</summary>
    [Tooltip("Maximum fragment size in Voxel")]
    public int maxFragmentSize = 10;
}
