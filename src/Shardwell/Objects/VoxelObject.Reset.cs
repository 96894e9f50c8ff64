using Shatterdoll.Engine;

namespace Shardwell;

// Back to the model as it was loaded, for objects built with isResetable.
public sealed partial class VoxelObject
{
    /// <summary>Logged (with the object as context) when a reset is asked of an object that cannot be reset.</summary>
    public const string NotResetableWarning = "You can not reset a Voxel Object that is not set to be resetable. Make sure to check the resetable bool!";

    /// <summary>
    /// Restores the grid as loaded, stops every hit, rebuild and search in flight and makes the
    /// object destructible again; with <paramref name="removeFragments"/> also takes back its
    /// pre-cut fragments (hidden, in their start places) or destroys its carved debris. Needs
    /// <see cref="isResetable"/> set when the model was built; otherwise only logs a warning.
    /// </summary>
    public void ResetModel(bool removeFragments)
    {
        if (!isResetable)
        {
            Log.Warning(NotResetableWarning, this);
            return;
        }

        if (dataCopy.Blocks is null)
        {
            Log.Warning($"'{Name}' has no reset copy yet: it is reset once its model is built with isResetable set.", this);
            return;
        }

        ForceJobDispose();
        StopAllRoutines();

        // The stopped hit would have dropped its search only after reading it; without this the
        // disposed search would hold off every later job-based release for good.
        fragments.fragmentBuilder = null;
        collapsing.Forget();

        destructible = true;
        destructionCount = 0;
        destructionPercentage = 0f;

        data = dataCopy;
        dataCopy = data.Copy();

        if (removeFragments)
        {
            RemoveFragments();
        }

        if (meshFiler is not null && !meshFiler.IsDestroyed)
        {
            StartRoutine(CreateVoxelMesh(meshFiler, false));
        }
    }

    private void RemoveFragments()
    {
        switch (destructionType)
        {
            case DestructionType.PreCalculatedFragments:
                fragments.ResetFragments();
                break;
            case DestructionType.FragmentationRemoval:
                foreach (var piece in World.FindObjectsOfType<VoxelStruct>(includeInactive: true))
                {
                    if (ReferenceEquals(piece.voxOrigin, this))
                    {
                        World.Destroy(piece.Node.Root.SceneObject);
                    }
                }

                break;
        }
    }
}
