using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshHolder"/> on the same object with a material, lit by the
/// scene's lights, casting and receiving shadows as set. Drawn while enabled on an active object.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshHolder? holder;

    /// <summary>The material; null draws with vertex colours and a white tint. Default null.</summary>
    public Material? material;

    /// <summary>How the renderer casts shadows. Default <see cref="ShadowCastingMode.On"/>.</summary>
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;

    /// <summary>Whether shadows of other renderers darken this one. Default true.</summary>
    public bool receiveShadows = true;

    internal int RegistryIndex { get; set; } = -1;

    // Which renderer a replay's record is, so a replay can move it smoothly from frame to frame (0: none yet).
    internal int ReplayId { get; set; }

    /// <summary>The mesh drawn: that of the mesh holder on the same object, or null.</summary>
    [NotCopied]
    public Mesh? Mesh
    {
        get
        {
            if (holder is null || holder.IsDestroyed)
            {
                holder = GetComponent<MeshHolder>();
            }

            return holder?.mesh;
        }
    }

    /// <summary>World-space box around the drawn mesh (the mesh's bounds through the object's placement); empty at the origin without a mesh.</summary>
    [NotCopied]
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null)
            {
                return new Bounds(Node.Position, Vector3.Zero);
            }

            return TransformBounds(mesh.Bounds, Node.LocalToWorldMatrix);
        }
    }

    /// <summary>The axis-aligned box around a local box carried through a row-vector matrix.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Each world half size is the sum of the absolute matrix rows weighted by the local half sizes.
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(center, extents);
    }

    protected internal override void OnEnable() => World.RequireSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Remove(this);
}
