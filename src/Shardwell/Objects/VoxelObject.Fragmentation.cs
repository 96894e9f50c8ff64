using System.Collections;

namespace Shardwell;

// Carving random clusters near the hit into debris objects. Not written yet: such a hit removes nothing.
public sealed partial class VoxelObject
{
    private IEnumerator FragmentationRemoval(DestructionRequest request)
    {
        _ = request;
        yield break;
    }
}
