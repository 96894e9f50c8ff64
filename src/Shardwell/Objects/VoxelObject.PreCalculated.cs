using System.Collections;

namespace Shardwell;

// Pre-cut fragments: cut when a destructible model is built, released by hits. The cutting and the
// release are not written yet; until then such a model keeps its voxels when hit.
public sealed partial class VoxelObject
{
    /// <summary>Cuts the fragments of model <paramref name="modelIndex"/> under "FragmentParent". Not written yet: does nothing.</summary>
    public void PrecalculateFragments(int modelIndex)
    {
        _ = modelIndex;
    }

    // Releases the pre-cut fragments nearest the hit; sets request.EndWithoutTail when it gives up.
    private IEnumerator PreCalculatedFragmentsRemoval(DestructionRequest request)
    {
        _ = request;
        yield break;
    }
}
