using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A player's own models: a .vox file dropped onto the window (or given by --spawn-vox) becomes a
/// destructible prop under the pointer: a rigid body scaled so its largest side is
/// <see cref="figureHeight"/>, whose voxels fly off as cubes where it is struck. Several files
/// dropped at once stand side by side. A file that is refused changes nothing; <see cref="note"/>
/// says why for a few seconds (and the log says so too).
/// </summary>
public sealed class ModelDropTarget : Component
{
    /// <summary>Figure's height: a dropped model's largest side is scaled to it. Default 6.</summary>
    public float figureHeight = 6f;

    /// <summary>Mass per unit of volume of the model's voxels, as the figure's (about 0.02 kg a voxel at 0.15 units). Default 5.9.</summary>
    public float density = 5.9f;

    /// <summary>Lightest a dropped model's body is, in kilograms. Default 5.</summary>
    public float minMass = 5f;

    /// <summary>Heaviest a dropped model's body is, in kilograms, so the mouse can still lift it. Default 120.</summary>
    public float maxMass = 120f;

    /// <summary>Speed a cube leaves the model at when struck, in units a second. Default 3.</summary>
    public float debrisSpeed = 3f;

    /// <summary>Strength per unit of closing speed of what strikes a model. Default 0.035.</summary>
    public float collisionScale = 0.035f;

    /// <summary>Material of the models and their cubes. Default none (vertex colours).</summary>
    public Material? material;

    /// <summary>Hit effect shown where a model is struck. Default none.</summary>
    public SceneObject? particle;

    /// <summary>Hit sounds of the destruction sound pool, used when the scene has one. Default none.</summary>
    public string[] collisionClip = [];

    /// <summary>The on-screen line that says why a file was refused. Default none.</summary>
    public Label? note;

    /// <summary>Real seconds the note stays. Default 4.</summary>
    public float noteSeconds = 4f;

    // A hit of strength 1 clears this many voxels of a model 20 cells high; larger models lose more.
    private const float VoxelsPerHit = 30f;
    private const float ReachPerHit = 10f;
    private const float SizeOfSmallModel = 20f;
    private const float MostScaleUp = 4f;
    private const int MostNoteLines = 3;
    private const int NoteLineLength = 90;
    private const float CellsPerFrameOfMeshing = 250_000f;
    private const int MostMeshingFrames = 8;

    private float noteLeft;
    private (string[] Paths, Vector2 Screen, bool Centred)? pending;
    private int pendingFrames;

    /// <summary>The text of the note now (empty once it has gone).</summary>
    public string NoteText => note?.text ?? string.Empty;

    /// <summary>
    /// Spawns the models of <paramref name="paths"/> side by side under window point
    /// <paramref name="screen"/> (with <paramref name="centred"/> false the row starts there and
    /// runs right); the props made, in order (refused files make none and are named in the note).
    /// </summary>
    public IReadOnlyList<SceneObject> Drop(IReadOnlyList<string> paths, Vector2 screen, bool centred = true)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var accepted = new List<OwnModelLoad>();
        var refusals = new List<string>();
        foreach (var path in paths)
        {
            var load = OwnModelFile.Load(World, path);
            if (load.Accepted)
            {
                accepted.Add(load);
                continue;
            }

            Log.Warning($"The model {load.FullPath} was not loaded: {load.Refusal}", this);
            refusals.Add($"{Path.GetFileName(load.FullPath)} not loaded: {load.Refusal!.Replace(load.FullPath, Path.GetFileName(load.FullPath), StringComparison.Ordinal)}");
        }

        ShowRefusals(refusals);
        if (accepted.Count == 0)
        {
            return [];
        }

        if (Camera.Main is not { } camera)
        {
            Log.Warning("A model was dropped, but the scene has no main camera to place it by.", this);
            return [];
        }

        // Scaled by what shows: the cells the solid voxels span, not the grid the file declares.
        var scales = accepted.Select(l => figureHeight / MathF.Max(1, Math.Max(l.Extent.X, Math.Max(l.Extent.Y, l.Extent.Z)))).ToList();
        // The file's z is up; its x and y lie along the ground.
        var radii = accepted.Select((l, i) => scales[i] * Math.Max(l.Extent.X, l.Extent.Y) / 2f).ToList();
        var halfHeights = accepted.Select((l, i) => scales[i] * l.Extent.Z / 2f).ToList();
        var (anchor, normal) = DropPlacement.Anchor(camera, screen);
        var facing = DropPlacement.FlatForward(camera);
        var right = Vector3.Cross(Vector3.UnitY, facing);
        var centres = DropPlacement.SideBySide(anchor, normal, right, radii, halfHeights, centred);
        // The editor's models face the file's -y, which the drawn model turns away from the camera.
        var turn = Rotation.LookRotation(-facing, Vector3.UnitY);

        var props = new List<SceneObject>(accepted.Count);
        for (var i = 0; i < accepted.Count; i++)
        {
            props.Add(Spawn(accepted[i], scales[i], centres[i], turn));
            Log.Info($"Spawned {accepted[i].Name} from {accepted[i].FullPath} at {centres[i]}.", this);
        }

        return props;
    }

    /// <summary>
    /// Drops <paramref name="paths"/> as <see cref="Drop"/> does, once the level's own voxel models
    /// have their meshes and colliders (at most <see cref="MostFramesToWait"/> frames on): a drop
    /// at start (--spawn-vox) would otherwise find no floor or walls to place the models by.
    /// </summary>
    public void DropOnceBuilt(IReadOnlyList<string> paths, Vector2 screen, bool centred = true)
    {
        ArgumentNullException.ThrowIfNull(paths);
        pending = ([.. paths], screen, centred);
        pendingFrames = 0;
    }

    /// <summary>Frames a drop at start waits at most for the level to be built.</summary>
    public const int MostFramesToWait = 120;

    protected override void Update()
    {
        if (pending is { } waiting && (++pendingFrames >= MostFramesToWait || LevelBuilt()))
        {
            pending = null;
            Drop(waiting.Paths, waiting.Screen, waiting.Centred);
        }

        var dropped = Input.DroppedFiles;
        if (dropped.Count > 0)
        {
            var at = Input.CursorLocked ? new Vector2(Screen.Width / 2f, Screen.Height / 2f) : Input.MousePosition;
            Drop(dropped.ToArray(), at);
        }

        if (noteLeft > 0f)
        {
            noteLeft -= Time.UnscaledDeltaTime;
            if (noteLeft <= 0f && note is { IsDestroyed: false })
            {
                note.text = string.Empty;
            }
        }
    }

    // Every voxel model of the scene has drawn its first mesh (and so has its collider).
    private bool LevelBuilt()
    {
        foreach (var voxels in World.FindObjectsOfType<VoxelObject>())
        {
            if (!voxels.notBuildOnStart && voxels.GetComponentInChildren<MeshHolder>()?.mesh is null)
            {
                return false;
            }
        }

        return true;
    }

    private SceneObject Spawn(OwnModelLoad load, float scale, Vector3 centre, Quaternion turn)
    {
        SceneObject prop;
        using (World.SuspendActivation())
        {
            prop = new SceneObject(World, load.Name);
            prop.Node.SetPositionAndRotation(centre, turn);
            var voxels = prop.AddComponent<VoxelObject>();
            Configure(voxels, load, scale);
            if (load.File is { } file)
            {
                voxels.UseFile(file);
            }

            var marker = prop.AddComponent<DroppedModel>();
            marker.sourcePath = load.FullPath;
            marker.collisionScale = collisionScale;
        }

        return prop;
    }

    private void Configure(VoxelObject voxels, OwnModelLoad load, float scale)
    {
        var cells = (float)load.Size.X * load.Size.Y * load.Size.Z;
        var mass = Math.Clamp(load.Voxels * scale * scale * scale * density, minMass, maxMass);
        var largest = Math.Max(load.Extent.X, Math.Max(load.Extent.Y, load.Extent.Z));
        var factor = Math.Clamp(largest / SizeOfSmallModel, 1f, MostScaleUp);

        voxels.path = load.FullPath;
        voxels.objectScale = scale;
        voxels.pivotType = VoxelObject.PivotType.Center;
        voxels.material = material;
        voxels.use32BitInt = true;
        // A large grid meshes for longer than a frame; waiting for it on the main thread would stall
        // the game, so its rebuilds are taken when done, a few frames after the hit.
        voxels.loadingTime = Math.Clamp((int)(cells / CellsPerFrameOfMeshing), 1, MostMeshingFrames);
        voxels.startWithPhysics = true;
        voxels.totalMass = mass;
        voxels.angularDrag = 0.5f;
        voxels.destructible = true;
        voxels.destructionType = VoxelObject.DestructionType.ActiveVoxelRemoval;
        voxels.particle = particle;
        voxels.destructionGS.collisionStrength = VoxelsPerHit * factor;
        voxels.destructionGS.maxVoxelDistance = ReachPerHit * factor;
        // Each cube weighs the model's mass over its grid; push it to leave at debrisSpeed.
        voxels.destructionGS.collisionForce = mass / cells * debrisSpeed;
        voxels.destructionSS.collisionClip = collisionClip.Length > 0 && World.FindObjectOfType<Shardwell.SoundManager>() is not null ? [.. collisionClip] : [];
    }

    // A long reason broken at spaces into lines that fit the note.
    private static IEnumerable<string> Wrap(string text)
    {
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > NoteLineLength)
            {
                yield return line.ToString();
                line.Clear();
            }

            line.Append(line.Length > 0 ? " " : string.Empty).Append(word);
        }

        yield return line.ToString();
    }

    private void ShowRefusals(List<string> refusals)
    {
        if (refusals.Count == 0 || note is null || note.IsDestroyed)
        {
            return;
        }

        var lines = refusals.Take(MostNoteLines).SelectMany(Wrap).ToList();
        if (refusals.Count > MostNoteLines)
        {
            lines.Add($"and {refusals.Count - MostNoteLines} more (see the log)");
        }

        note.text = string.Join("\n", lines);
        noteLeft = noteSeconds;
    }
}
