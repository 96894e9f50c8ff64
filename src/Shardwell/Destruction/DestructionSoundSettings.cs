namespace Shardwell;

/// <summary>Which sounds a hit plays and how loud.</summary>
[Serializable]
public sealed class DestructionSoundSettings
{
    /// <summary>Names of sounds in the destruction sound pool; each hit picks one at random. Default { "Destruction1" }.</summary>
    [Tooltip("The collision clips for collisions, a random one gets selected, make sure it is setup correctly")]
    public string[] collisionClip = ["Destruction1"];

    /// <summary>A hit's volume factor is its strength divided by this, kept within 0.1 to 2. Default 100.</summary>
    [Tooltip("The volume scale")]
    public float soundVolumeScale = 100f;
}
