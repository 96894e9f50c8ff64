using System.Numerics;

namespace Shatterdoll.Engine.Raylib;

/// <summary>What the scenery keeps of one renderer: its mesh and placement as last seen, and how long they have held.</summary>
internal sealed class SceneryMember(MeshRenderer renderer)
{
    public MeshRenderer Renderer { get; } = renderer;

    public Mesh Mesh { get; set; } = null!;

    public int Version { get; set; }

    public Matrix4x4 LocalToWorld { get; set; }

    /// <summary>Frames in a row the mesh and placement stayed the same.</summary>
    public int StillFrames { get; set; }

    /// <summary>The last frame the renderer was in the scene's list.</summary>
    public int SeenFrame { get; set; }

    /// <summary>True once the renderer was found to ride on a rigid body: it can rest, but is never merged.</summary>
    public bool OnBody { get; set; }

    /// <summary>The merged group it is drawn in, or null while it is drawn on its own.</summary>
    public SceneryGroup? Group { get; set; }

    /// <summary>True while it rests unmerged (a body lying still): drawn with the scenery, not each frame.</summary>
    public bool Resting { get; set; }

    /// <summary>Merged or resting: part of the still scenery this frame.</summary>
    public bool Still => Group is not null || Resting;
}
