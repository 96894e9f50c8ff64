namespace Shardwell;

public sealed partial class VoxelObject
{
    // Collapse searches start and end between frames (see VoxelCollapse).
    protected override void Update() => collapsing.Update();
}
