using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;

namespace Shatterdoll;

/// <summary>
/// The set every reward clip plays on: the figure standing on a slab of ground under a sky, seen
/// from the front as in a level, lit from above. A clip adds its actors and poses the set by its
/// clock alone, so a clip can be posed at any moment in any order.
/// </summary>
public abstract class RewardClip : HouseClip
{
    /// <summary>The figure every clip shows.</summary>
    public const string FigureTemplate = "Figures/Ragdoll";

    /// <summary>Height of the figure's middle (its torso), where spins turn about.</summary>
    protected const float FigureMiddle = 3.75f;

    /// <summary>Where the ground slab rests (its top face at height 0).</summary>
    protected static readonly Vector3 GroundRest = new(0f, -1f, 6f);

    private readonly ClipModels models;

    protected RewardClip(ClipModels models) => this.models = models ?? throw new ArgumentNullException(nameof(models));

    /// <summary>The figure's root (standing at the origin), or null without the figure's models.</summary>
    protected Node? Figure { get; private set; }

    /// <summary>The ground slab's node.</summary>
    protected Node? Ground { get; private set; }

    /// <summary>The models this clip copies from.</summary>
    protected ClipModels Models => models;

    public sealed override void Build(PreviewStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var camera = new SceneObject(stage.World, "Clip Camera");
        camera.Node.LocalPosition = new Vector3(0f, 4f, -10.5f);
        camera.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 6f * MathF.PI / 180f);
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 45f;
        view.clearColor = new Color(0.42f, 0.62f, 0.86f);

        var sun = new SceneObject(stage.World, "Clip Light");
        sun.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(-25f * MathF.PI / 180f, 50f * MathF.PI / 180f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var ground = new SceneObject(stage.World, "Ground");
        ground.Node.LocalPosition = GroundRest;
        ground.Node.LocalScale = new Vector3(40f, 2f, 36f);
        ground.AddComponent<MeshHolder>().mesh = Primitives.CreateCube(new Color(0.36f, 0.5f, 0.3f));
        ground.AddComponent<MeshRenderer>().shadowCastingMode = ShadowCastingMode.Off;
        Ground = ground.Node;

        Figure = models.Copy(stage, FigureTemplate)?.Node;
        BuildActors(stage);
    }

    /// <summary>Adds what this clip shows beyond the figure and the ground.</summary>
    protected virtual void BuildActors(PreviewStage stage)
    {
    }
}
