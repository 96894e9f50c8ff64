namespace Shardwell;

public sealed partial class VoxelObject
{
    /// <summary>What a hit does to the model. Any other value removes nothing but still sounds, raises the events and rebuilds.</summary>
    public enum DestructionType
    {
        /// <summary>Clears the voxels nearest the hit point; nothing flies off.</summary>
        PassiveVoxelRemoval = 0,

        /// <summary>Clears the voxels nearest the hit point and throws each one off as a small coloured cube.</summary>
        ActiveVoxelRemoval = 1,

        /// <summary>Carves random connected clusters near the hit and throws each off as a debris object.</summary>
        FragmentationRemoval = 2,

        /// <summary>Releases fragments computed when the model was built.</summary>
        PreCalculatedFragments = 3,
    }
}
