using System.Numerics;
using Plinthwise;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll;

/// <summary>
/// Drawn-only copies of templates for advert clips: every voxel model of a template (the figure,
/// a grenade) is meshed from its file once and placed as the template's voxel objects would
/// place it, with no body, collider, joint or behaviour, so a copy only ever shows. Meshes are
/// kept per model path for the next clip.
/// </summary>
public sealed class ClipModels
{
    // As a voxel object draws its model: the file's z-up model turned upright.
    private static readonly Quaternion ModelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    private readonly Dictionary<string, Mesh?> meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// A drawn copy of the template at <paramref name="templatePath"/> in <paramref name="stage"/>:
    /// a root at the origin with one child per top-level part that holds a model, named and placed
    /// as in the template. Null (logged) when the template does not load.
    /// </summary>
    public SceneObject? Copy(PreviewStage stage, string templatePath)
    {
        ArgumentNullException.ThrowIfNull(stage);
        SceneObject? template = null;
        stage.Build(() => template = Resources.Load<SceneObject>(templatePath));
        if (template is null)
        {
            Log.Warning($"An advert clip found no template \"{templatePath}\".");
            return null;
        }

        var root = new SceneObject(stage.World, template.Name);
        foreach (var part in template.Node.Children)
        {
            var models = part.SceneObject.GetComponentsInChildren<VoxelObject>(includeInactive: true);
            if (models.Count == 0)
            {
                continue;
            }

            var copy = new SceneObject(stage.World, part.Name);
            copy.Node.SetParent(root.Node, worldPositionStays: false);
            copy.Node.LocalPosition = part.LocalPosition;
            copy.Node.LocalRotation = part.LocalRotation;
            foreach (var model in models)
            {
                Place(stage, copy.Node, part, model);
            }
        }

        return root;
    }

    private void Place(PreviewStage stage, Node copy, Node part, VoxelObject model)
    {
        if (MeshOf(model.path) is not { } mesh)
        {
            return;
        }

        // The voxel object's node, relative to its part; its scale is the model's.
        var holder = new SceneObject(stage.World, model.SceneObject.Name);
        holder.Node.SetParent(copy, worldPositionStays: false);
        var back = Quaternion.Conjugate(part.Rotation);
        holder.Node.LocalPosition = Vector3.Transform(model.Node.Position - part.Position, back);
        holder.Node.LocalRotation = back * model.Node.Rotation;
        holder.Node.LocalScale = new Vector3(model.objectScale);

        // The drawn model, turned upright with its centre on the node (a centred pivot).
        var drawn = new SceneObject(stage.World, VoxelObject.ModelObjectPrefix + "0");
        drawn.Node.SetParent(holder.Node, worldPositionStays: false);
        drawn.Node.LocalRotation = ModelTurn;
        drawn.Node.LocalPosition = model.pivotType == VoxelObject.PivotType.Center ? -Vector3.Transform(mesh.Bounds.Center, ModelTurn) : Vector3.Zero;
        drawn.AddComponent<MeshHolder>().mesh = mesh;
        var renderer = drawn.AddComponent<MeshRenderer>();
        renderer.material = model.material;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
    }

    private Mesh? MeshOf(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (meshes.TryGetValue(path, out var kept))
        {
            return kept;
        }

        Mesh? mesh = null;
        try
        {
            var file = Plinthwise.Plinthwise.Read(PackedFiles.ReadAllBytes(path, Plinthwise.Plinthwise.MaxFileBytes));
            if (file.Models.Count > 0)
            {
                using var builder = new MeshBuilderSafe();
                builder.StartMeshDrawing(VoxToVoxelData.GenerateVoxelData(file.Models[0]), Allocator.TempJob);
                mesh = builder.GetVoxelObject(use32BitInt: true);
                mesh?.RecalculateBounds();
            }
        }
        catch (Exception e) when (e is ArgumentException or Plinthwise.InvalidDataException or FormatException or IndexOutOfRangeException or IOException)
        {
            Log.Warning($"An advert clip could not read the model {path}: {e.Message}");
        }

        meshes[path] = mesh;
        return mesh;
    }
}
