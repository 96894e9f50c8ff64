using System.Globalization;
using System.Numerics;
using Plinthwise;
using Shatterdoll.Engine;

namespace Shardwell;

public sealed partial class VoxelObject
{
    /// <summary>Name of the model object's child that holds pre-cut fragments.</summary>
    public const string FragmentParentName = "FragmentParent";

    /// <summary>Name of the model object without its model index.</summary>
    public const string ModelObjectPrefix = "VoxelModel ";

    // Cell (x, y, z) of the model lands at (x - 0.5, z + 0.5, 0.5 - y) in this object's node: the
    // file's up axis z becomes the scene's up axis and the Standard pivot stands on height 0.
    private static readonly Vector3 ModelOffset = new(-0.5f, 0.5f, 0.5f);
    private static readonly Quaternion ModelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    protected override void Start()
    {
        if (notBuildOnStart)
        {
            return;
        }

        destructionCount = 0;
        var modelPath = path ?? string.Empty;
        if (Models.IsCached(modelPath))
        {
            ReUseModel(modelPath);
            return;
        }

        if (ReadModelFile(modelPath) is not { } file)
        {
            return;
        }

        var model = DrawVoxelFile(file);
        if (model is null)
        {
            return;
        }

        Models.StoreTemplate(modelPath, model);
    }

    /// <summary>
    /// Draws the chosen model of <paramref name="file"/> on a new child object "VoxelModel i" and
    /// builds it; null (and nothing drawn) when the file has no model at that index or the model
    /// does not convert.
    /// </summary>
    public SceneObject? DrawVoxelFile(IVoxFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var index = buildEntire ? 0 : buildModel;
        if (index < 0 || index >= file.Models.Count)
        {
            return null;
        }

        if (buildEntire && debug)
        {
            Log.Info("Drawing Model " + index.ToString(CultureInfo.InvariantCulture) + "...", this);
        }

        var model = new SceneObject(World, ModelObjectPrefix + index.ToString(CultureInfo.InvariantCulture));
        if (buildEntire)
        {
            model.Layer = SceneObject.Layer;
        }

        model.Node.SetParent(Node, worldPositionStays: false);
        PlaceModel(model.Node);
        meshFiler = model.AddComponent<MeshHolder>();
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.material = material;
        renderer.shadowCastingMode = ShadowCastingMode.TwoSided;
        Node.LocalScale = new Vector3(objectScale);

        if (!TryBuildModel(file.Models[index], index, path ?? string.Empty))
        {
            World.DestroyImmediate(model);
            meshFiler = null;
            return null;
        }

        return model;
    }

    /// <summary>
    /// Converts <paramref name="model"/> into the working grid, caches an untouched copy under
    /// <paramref name="modelPath"/>, prepares the per-object state and finishes the build. A model
    /// that does not convert leaves the object empty (the converter has logged why).
    /// </summary>
    public void BuildModel(IModel model, int modelIndex, string modelPath) => TryBuildModel(model, modelIndex, modelPath);

    /// <summary>
    /// Builds this object from the template and grid cached for <paramref name="modelPath"/>,
    /// without reading the file.
    /// </summary>
    /// <exception cref="InvalidOperationException">Nothing is cached for that path in this world.</exception>
    public void ReUseModel(string modelPath)
    {
        ArgumentNullException.ThrowIfNull(modelPath);
        var template = Models.Template(modelPath)
            ?? throw new InvalidOperationException($"No model is cached for '{modelPath}'; let an object with that path build first.");

        SceneObject copy;
        using (World.SuspendActivation())
        {
            copy = World.Instantiate(template, Node, worldPositionStays: false);
            copy.Layer = SceneObject.Layer;
            PlaceModel(copy.Node);
            meshFiler = copy.GetComponent<MeshHolder>() ?? copy.AddComponent<MeshHolder>();
            if (copy.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.material = material;
            }

            copy.SetActive(true);
        }

        // Size and material follow this object's own settings, not those of the first object.
        Node.LocalScale = new Vector3(objectScale);

        fragments.TakeFromCopy(copy.Node);

        activateOnRecalculation = [];
        data = Models.CopyOfGrid(modelPath);
        PrepareState();
        fragments.CutIfTheCopyHasNoFragments();
        FinishModel();
    }

    /// <summary>
    /// Sets up the model object's mesh collider, voxel collider and rigid body from the settings
    /// and starts the first mesh build (always with the safe builder).
    /// </summary>
    /// <exception cref="InvalidOperationException">No model has been drawn yet.</exception>
    public void FinishModel()
    {
        var model = meshFiler?.SceneObject
            ?? throw new InvalidOperationException("FinishModel needs a drawn model; call DrawVoxelFile or ReUseModel first.");
        if (debug)
        {
            Log.Info("Creating Mesh...", this);
        }

        var collider = Single<MeshCollider>(model);
        collider.CookingOptions = MeshColliderCookingOptions.UseFastMidphase;
        collider.Convex = true;

        if (addVoxelCollider)
        {
            Single<VoxelCollider>(model).collisionScale = collisionScale;
        }

        if (startWithPhysics)
        {
            collider.Convex = true;
            Log.Info("setting convex", this);
            ConfigureBody(Single<RigidBody>(model));
        }

        activeRb = startWithPhysics;
        StartRoutine(CreateVoxelMesh(meshFiler, true));
    }

    private bool TryBuildModel(IModel model, int modelIndex, string modelPath)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(modelPath);
        activateOnRecalculation = [];
        var size = model.Size;
        length = new Vector3Int((int)MathF.Round(size.X), (int)MathF.Round(size.Y), (int)MathF.Round(size.Z));
        arrayLength = ArrayLengthFor(length);
        if (debug)
        {
            Log.Info("Read Model Dimensions: " + string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", length.X, length.Y, length.Z), this);
        }

        try
        {
            data = VoxToVoxelData.GenerateVoxelData(model);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            // The converter logs a misplaced voxel itself; say what else went wrong.
            if (e is not IndexOutOfRangeException)
            {
                Log.Warning($"Model {modelIndex} of {modelPath} could not be converted: {e.Message}", this);
            }

            data = default;
            return false;
        }

        Models.StoreGrid(modelPath, data);
        PrepareState();
        if (destructionType == DestructionType.PreCalculatedFragments && destructible)
        {
            PrecalculateFragments(modelIndex);
        }

        FinishModel();
        return true;
    }

    // Steps shared by a first build and a reuse, once data holds the grid.
    private void PrepareState()
    {
        length = data.Size;
        arrayLength = ArrayLengthFor(length);
        if (isResetable)
        {
            dataCopy = data.Copy();
        }

        if (destroyDestructionPercentage)
        {
            initialVoxelCount = GetVoxelCount();
        }

        if (destructible && destructionSS is { collisionClip.Length: > 0 } && !HasSoundPool())
        {
            destructionSS.collisionClip = [];
            Log.Warning("You are using collision clips, but there is no Sound Manager in the scene!", this);
        }
    }

    private static void PlaceModel(Node node)
    {
        node.LocalPosition = ModelOffset;
        node.LocalRotation = ModelTurn;
        node.LocalScale = Vector3.One;
    }

    private static Vector4Int ArrayLengthFor(Vector3Int size)
    {
        var n = checked(size.X * size.Y * size.Z);
        return new Vector4Int(checked(12 * n), checked(6 * n), checked(12 * n), checked(12 * n));
    }

    // Exactly one component of the kind: the existing one, or a new one.
    private static T Single<T>(SceneObject owner)
        where T : Component, new() => owner.GetComponent<T>() ?? owner.AddComponent<T>();
}
