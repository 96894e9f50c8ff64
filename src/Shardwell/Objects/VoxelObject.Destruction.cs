using System.Collections;
using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

// Every hit comes in here: game code, weapons and voxel colliders all end in ComputeCollision,
// which starts one destruction routine per hit strong enough to count.
public sealed partial class VoxelObject
{
    private const string EnteringFormat = "Destruction entering with strength: {0}, point: {1}, normal: {2}, overrideMax: {3}";

    /// <summary>
    /// Breaks the model at world <paramref name="point"/> with <paramref name="strength"/>, pieces
    /// flying along world <paramref name="normal"/>, taking nothing farther than
    /// <paramref name="overrideMax"/> voxels from the point (-1: the object's maxVoxelDistance).
    /// Does nothing unless <see cref="destructible"/>.
    /// </summary>
    public void AddDestruction(float strength, Vector3 point, Vector3 normal, float overrideMax)
    {
        if (destructible)
        {
            ComputeCollision(strength, point, normal, overrideMax);
        }
    }

    /// <summary>The same with no distance override.</summary>
    public void AddDestruction(float strength, Vector3 point, Vector3 normal) =>
        AddDestruction(strength, point, normal, DestructionRequest.NoOverride);

    /// <summary>
    /// A contact hit: strength is the contact's relative speed times <paramref name="_collisionScale"/>,
    /// point and normal those of its first contact point. Does nothing unless <see cref="destructible"/>.
    /// </summary>
    public void OnVoxelCollision(Collision collision, float _collisionScale)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (!destructible || collision.ContactCount == 0)
        {
            return;
        }

        var contact = collision.GetContact(0);
        ComputeCollision(collision.RelativeVelocity.Length() * _collisionScale, contact.Point, contact.Normal, DestructionRequest.NoOverride);
    }

    /// <summary>
    /// Starts a destruction routine when <paramref name="relativeVel"/> is strictly above the
    /// general settings' minCollisionMag; its first step runs at once. Ignores <see cref="destructible"/>.
    /// </summary>
    public void ComputeCollision(float relativeVel, Vector3 point, Vector3 normal, float overrideMax)
    {
        if (debug)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, EnteringFormat, relativeVel, Format(point), Format(normal), overrideMax), this);
        }

        // Nothing to break before the model is built, and no routine can run on an inactive object.
        if (relativeVel > General.minCollisionMag && meshFiler is not null && !IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            // Timed as the hit's main-thread work (the run report's "hits").
            StartRoutine(Meter.Metered(this, CreateDestruction(relativeVel, point, normal, overrideMax)));
        }
    }

    /// <summary>
    /// The destruction routine of one hit: counts it, plays the hit sound, runs the strategy of
    /// <see cref="destructionType"/>, then raises the events, turns the model into a body if asked
    /// and, when it is the only hit in flight, rebuilds the mesh.
    /// </summary>
    public IEnumerator CreateDestruction(float relativeVel, Vector3 point, Vector3 normal, float overrideMax)
    {
        var request = new DestructionRequest(relativeVel, point, normal, overrideMax);
        destructionCount++;
        PlayHitSound(relativeVel, point);

        switch (destructionType)
        {
            case DestructionType.PassiveVoxelRemoval:
                yield return removal.Run(request, throwCubes: false);
                break;
            case DestructionType.ActiveVoxelRemoval:
                yield return removal.Run(request, throwCubes: true);
                break;
            case DestructionType.FragmentationRemoval:
                yield return fragmentation.Run(request);
                break;
            case DestructionType.PreCalculatedFragments:
                yield return fragments.Run(request);
                break;
        }

        if (request.EndWithoutTail)
        {
            destructionCount--;
            yield break;
        }

        if (collapse)
        {
            collapsing.needsCollapsing = true;
        }

        if (!destroyDestructionPercentage)
        {
            onDestruction?.Invoke(point, relativeVel);
        }

        // Read again: a listener of the event above may have switched percentages on.
        if (destroyDestructionPercentage)
        {
            destructionPercentage = 1f - (GetVoxelCount() / (float)initialVoxelCount);
            onDestructionPercentage?.Invoke(point, relativeVel, destructionPercentage);
        }

        if (General.physicsOnCollision)
        {
            BecomeBody();
        }

        if (destructionCount == 1 && meshFiler is not null)
        {
            if (recalculationI is not null)
            {
                yield return recalculationI;
            }

            StartRebuild();
        }

        destructionCount--;
    }

    /// <summary>Puts the five settings records back to their defaults.</summary>
    public void Reset()
    {
        destructionGS = new DestructionGeneralSettings();
        destructionSS = new DestructionSoundSettings();
        destructionFNRS = new DestructionFragmentNRSettings();
        destructionFRS = new DestructionFragmentRSettings();
        destructionPFS = new DestructionPreFragmentSettings();
    }

    // A scene may clear a record; hits then use the defaults instead of failing.
    internal DestructionGeneralSettings General => destructionGS ??= new DestructionGeneralSettings();

    private static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", v.X, v.Y, v.Z);
}
