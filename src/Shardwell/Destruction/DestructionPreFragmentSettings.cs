namespace Shardwell;

/// <summary>How the fragments cut when the model was built are chosen on a hit.</summary>
[Serializable]
public sealed class DestructionPreFragmentSettings
{
    /// <summary>Search for the fragments to release on a worker job. Default true.</summary>
    [Tooltip("Defines if a Job should be used to calculate the fragments to remove")]
    public bool useJobFragmentation = true;

    /// <summary>Smallest radius, in voxels, of the sphere that picks fragments. Default 2.</summary>
    [Tooltip("The minimum sphere radius used for fragment calculation")]
    public float fragSphereRadiusMin = 2f;

    /// <summary>Largest radius, in voxels, of the sphere that picks fragments. Default 5.</summary>
    [Tooltip("The maxmimum sphere radius used for fragment calculation")]
    public float fragSphereRadiusMax = 5f;
}
