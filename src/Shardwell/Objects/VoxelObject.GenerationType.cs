namespace Shardwell;

public sealed partial class VoxelObject
{
    /// <summary>Which mesh builder rebuilds after a change use; the first build is always <see cref="Safe"/>.</summary>
    public enum GenerationType
    {
        /// <summary><see cref="MeshBuilder"/>: one job iteration per axis.</summary>
        Normal = 0,

        /// <summary><see cref="MeshBuilderSafe"/>: one job writing growable lists; fits any grid.</summary>
        Safe = 1,

        /// <summary><see cref="MeshBuilderParallel"/>: one job iteration per plane.</summary>
        Fast = 2,
    }
}
