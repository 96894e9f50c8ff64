using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Turns its scene object into a destructible voxel model: when first active it reads the .vox
/// file at <see cref="path"/> (or copies the model already read for that path), draws the chosen
/// model on a child object "VoxelModel i" with a mesh holder, a renderer and a convex mesh
/// collider, and builds the mesh on worker jobs. Hits enter through <see cref="AddDestruction(float, Vector3, Vector3)"/>
/// and rebuild the mesh from the edited grid.
/// </summary>
public sealed partial class VoxelObject : Component
{
    /// <summary>Model file path inside the content folder ("models/Props/crate.vox"); also the cache key. Default none.</summary>
    public string? path;

    /// <summary>Kept for scene data; nothing reads it. Default false.</summary>
    public bool exportMesh;

    /// <summary>Give the model object a rigid body when it is built. Default false.</summary>
    public bool startWithPhysics;

    /// <summary>Give every built mesh to the model object's mesh collider. Default true.</summary>
    public bool createCollider = true;

    /// <summary>Kept for scene data; the mesh collider is always convex. Default false.</summary>
    public bool useConvexCollider;

    /// <summary>Give the model object a <see cref="VoxelCollider"/>, so what it runs into gets hit. Default false.</summary>
    public bool addVoxelCollider;

    /// <summary>Strength factor handed to that voxel collider. Default 1.</summary>
    public float collisionScale = 1f;

    /// <summary>True builds the file's first model; false builds model <see cref="buildModel"/>. Default true.</summary>
    public bool buildEntire = true;

    /// <summary>Index into the file's models when <see cref="buildEntire"/> is off. Default 0.</summary>
    public int buildModel;

    /// <summary>Kept for scene data; nothing reads it. Default false.</summary>
    public bool generate;

    /// <summary>Uniform local scale of this object's node when the model is drawn, and of debris cubes (world units per voxel). Default 1.</summary>
    public float objectScale = 1f;

    /// <summary>Where the model sits relative to this object's origin. Default <see cref="PivotType.Standard"/>.</summary>
    public PivotType pivotType = PivotType.Standard;

    /// <summary>Frames a mesh build waits for its job before forcing it to finish. Default 1.</summary>
    public int loadingTime = 1;

    /// <summary>Material of the model's renderer and of debris. Default none (vertex colours).</summary>
    public Material? material;

    /// <summary>Hide debris until the next mesh build shows the model without those voxels. Default true.</summary>
    public bool delayRecalculation = true;

    /// <summary>Keep a copy of the freshly built grid so the model can be reset. Default false.</summary>
    public bool isResetable;

    /// <summary>Build meshes with 32-bit indices instead of 16-bit. Default false.</summary>
    public bool use32BitInt;

    /// <summary>Which mesh builder rebuilds use (the first build is always safe). Default <see cref="GenerationType.Safe"/>.</summary>
    public GenerationType generationType = GenerationType.Safe;

    /// <summary>Let the Normal and Fast builders spread their job over worker threads. Default false.</summary>
    public bool scheduleParallel;

    /// <summary>Allocator of every builder buffer. Default <see cref="Allocator.Persistent"/>.</summary>
    public Allocator allocator = Allocator.Persistent;

    /// <summary>Search for parts cut off by hits and drop them as debris. Default false.</summary>
    public bool collapse;

    /// <summary>Give collapsed parts rigid bodies. Default false.</summary>
    public bool physicsOnCollapse;

    /// <summary>Collapsed parts with fewer voxels than this get no rigid body. Default 0.</summary>
    public int collapsePhysicsLimit;

    /// <summary>Mass of the model's rigid body in kilograms; debris takes its share per voxel. Default 10.</summary>
    public float totalMass = 10f;

    /// <summary>Linear drag of the model's rigid body. Default 0.</summary>
    public float drag;

    /// <summary>Angular drag of the model's rigid body. Default 0.05.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Position and rotation locks of the model's rigid body. Default none.</summary>
    public RigidBodyConstraints constraints = RigidBodyConstraints.None;

    /// <summary>Interpolation of the model's rigid body and of debris. Default interpolate.</summary>
    public RigidBodyInterpolation interpolation = RigidBodyInterpolation.Interpolate;

    /// <summary>Collision detection of the model's rigid body. Default discrete.</summary>
    public CollisionDetectionMode collisionMode = CollisionDetectionMode.Discrete;

    /// <summary>Hits break the model. Cleared when a rebuild finds nothing left and the object stays. Default false.</summary>
    public bool destructible;

    /// <summary>What a hit does. Default <see cref="DestructionType.PreCalculatedFragments"/>.</summary>
    public DestructionType destructionType = DestructionType.PreCalculatedFragments;

    /// <summary>Carved fragment size follows the hit's strength (<see cref="destructionFRS"/>) instead of fixed bounds (<see cref="destructionFNRS"/>). Default false.</summary>
    public bool relativeSize;

    /// <summary>Hit effect template, spawned at the hit point for a second; needs a particle emitter. Default none.</summary>
    public SceneObject? particle;

    /// <summary>Threshold, amount, push and reach of destruction. Default: a new record.</summary>
    public DestructionGeneralSettings destructionGS = new();

    /// <summary>Hit sounds. Default: a new record (clip "Destruction1").</summary>
    public DestructionSoundSettings destructionSS = new();

    /// <summary>Fixed fragment sizes. Default: a new record.</summary>
    public DestructionFragmentNRSettings destructionFNRS = new();

    /// <summary>Strength-relative fragment size. Default: a new record.</summary>
    public DestructionFragmentRSettings destructionFRS = new();

    /// <summary>Pre-calculated fragment choice. Default: a new record.</summary>
    public DestructionPreFragmentSettings destructionPFS = new();

    /// <summary>Write progress messages to the log. Default false.</summary>
    public bool debug;

    /// <summary>Destroy this object when a rebuild finds nothing left. Default true.</summary>
    public bool destroyWhenFullyDestroyed = true;

    /// <summary>Track the destroyed share of the model and raise <see cref="onDestructionPercentage"/> instead of <see cref="onDestruction"/>. Default false.</summary>
    public bool destroyDestructionPercentage;

    // Written by hits only when destroyDestructionPercentage is on.
    private float destructionPercentage;

    private int initialVoxelCount;

    /// <summary>Raised by each hit with (world point, strength). Default: no listeners.</summary>
    public EngineEvent<Vector3, float> onDestruction = new();

    /// <summary>Raised when a rebuild finds nothing left. Default: no listeners.</summary>
    public EngineEvent onFullyDestructed = new();

    /// <summary>Raised by each hit with (world point, strength, destroyed share 0 to 1) when percentages are on. Default: no listeners.</summary>
    public EngineEvent<Vector3, float, float> onDestructionPercentage = new();

    /// <summary>Do not build when first active (something else builds later). Default false.</summary>
    public bool notBuildOnStart;

    // The mesh holder on the model object (the name is the one it has always had).
    private MeshHolder? meshFiler;
    private VoxelData data;
    private Vector3Int length;
    private VoxelData dataCopy;
    private bool activeRb;
    private Vector4Int arrayLength;
    private List<SceneObject>? activateOnRecalculation;
    private int destructionCount;
    // The rebuild routine in progress ("I" for the iterator behind it).
    private Routine? recalculationI;
    private bool pivotSet;

    // The work behind the fields: one mesh build at a time, the debris it drops, and one class per
    // destruction strategy (the fragment and collapse state lives with its strategy).
    private readonly MeshRebuilder rebuilder = new();
    private readonly VoxelDebris debris;
    private readonly VoxelRemoval removal;
    private readonly FragmentationRemoval fragmentation;
    private readonly PreCalculatedFragments fragments;
    private readonly VoxelCollapse collapsing;

    public VoxelObject()
    {
        debris = new VoxelDebris(this);
        removal = new VoxelRemoval(this);
        fragmentation = new FragmentationRemoval(this);
        fragments = new PreCalculatedFragments(this);
        collapsing = new VoxelCollapse(this);
    }
}
