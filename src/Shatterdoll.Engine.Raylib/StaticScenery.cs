using System.Numerics;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// The level's still renderers: those with the same mesh and placement for
/// <see cref="SettleFrames"/> frames. Without a rigid body above them (floor tiles, walls,
/// furniture) they are merged into one mesh per material, shadow setting and patch of the level;
/// bodies lying still (a weapon on the floor) rest as they are. Either way they are drawn with the
/// scenery, which the backend keeps between frames. A member that moves, changes its mesh or goes
/// away leaves at once and is drawn every frame again; its group is rebuilt. A body at rest that
/// is only nudged (no corner of its box further than <see cref="RestingNudge"/> from where it came
/// to rest) stays where it is drawn.
/// </summary>
internal sealed class StaticScenery
{
    /// <summary>Frames a renderer must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 30;

    /// <summary>
    /// Side of a patch in world units: groups are culled, redrawn under moving shadows and rebuilt
    /// patch by patch. About one floor tile or wall block of the levels: the kept picture makes the
    /// extra draws rare, and a moving shadow redraws only the few patches it can reach.
    /// </summary>
    public const float PatchSize = 4f;

    /// <summary>
    /// World units a body at rest may be nudged (a blow nearby, a contact settling) and still be
    /// drawn where it came to rest: a few hundredths of a pixel and of a shadow-map texel at the
    /// levels' distances. Moved further, it leaves the scenery.
    /// </summary>
    public const float RestingNudge = 1e-3f;

    private readonly Dictionary<MeshRenderer, SceneryMember> members = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneryGroup> groups = [];
    private readonly List<SceneryMember> resting = [];
    private readonly List<MeshRenderer> gone = [];
    private bool restingChanged;

    /// <summary>Groups with at least one member, each one merged mesh.</summary>
    public IReadOnlyList<SceneryGroup> Groups => groups;

    /// <summary>Still renderers on bodies, drawn one by one with the scenery.</summary>
    public IReadOnlyList<SceneryMember> Resting => resting;

    /// <summary>Counts every change to any group's mesh, so caches of what the scenery looks like know to redraw.</summary>
    public int Epoch { get; private set; }

    /// <summary>False turns merging off: every renderer is drawn on its own (the old path, for comparisons).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when the renderer is drawn with the still scenery this frame (merged or resting).</summary>
    public bool IsStill(MeshRenderer r) => members.TryGetValue(r, out var m) && m.Still;

    /// <summary>Brings the groups up to date with the scene's renderers; once per frame, before drawing.</summary>
    public void Update(RenderSystem scene, int frame)
    {
        if (!Enabled)
        {
            Clear();
            return;
        }

        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || mesh.SharedShape is not null)
            {
                // Copies of a shared shape are drawn instanced; they are never scenery.
                if (members.TryGetValue(r, out var copy))
                {
                    Leave(copy);
                }

                continue;
            }

            if (!members.TryGetValue(r, out var m))
            {
                m = new SceneryMember(r) { Mesh = mesh, Version = mesh.Version, LocalToWorld = r.Node.LocalToWorldMatrix };
                members.Add(r, m);
            }

            m.SeenFrame = frame;
            var placement = r.Node.LocalToWorldMatrix;
            if (!ReferenceEquals(m.Mesh, mesh) || m.Version != mesh.Version || (m.LocalToWorld != placement && !(m.Resting && Nudged(mesh.Bounds, m.LocalToWorld, placement))))
            {
                Leave(m);
                m.Mesh = mesh;
                m.Version = mesh.Version;
                m.LocalToWorld = placement;
                m.StillFrames = 0;
                continue;
            }

            if (m.Group is { } joined && !joined.Matches(r.material, r.receiveShadows, r.shadowCastingMode, joined.Cell))
            {
                Leave(m);
                m.StillFrames = 0;
                continue;
            }

            if (m.Still || ++m.StillFrames < SettleFrames || mesh.VertexCount == 0)
            {
                continue;
            }

            m.OnBody = m.OnBody || r.GetComponentInParent<RigidBody>() is not null;
            if (m.OnBody)
            {
                m.Resting = true;
                resting.Add(m);
                restingChanged = true;
            }
            else
            {
                Join(m, r);
            }
        }

        foreach (var (r, m) in members)
        {
            if (m.SeenFrame != frame)
            {
                gone.Add(r);
            }
        }

        foreach (var r in gone)
        {
            Leave(members[r]);
            members.Remove(r);
        }

        gone.Clear();
        if (restingChanged)
        {
            restingChanged = false;
            Epoch++;
        }

        for (var g = groups.Count - 1; g >= 0; g--)
        {
            var group = groups[g];
            if (group.MemberCount == 0)
            {
                groups.RemoveAt(g);
                Epoch++;
            }
            else if (group.Refresh())
            {
                Epoch++;
            }
        }
    }

    // True when no corner of the box moved further than RestingNudge between the placements (the
    // move is affine over the box, so it is largest at a corner).
    private static bool Nudged(Bounds local, Matrix4x4 then, Matrix4x4 now)
    {
        for (var k = 0; k < 8; k++)
        {
            var c = new Vector3((k & 1) == 0 ? local.Min.X : local.Max.X, (k & 2) == 0 ? local.Min.Y : local.Max.Y, (k & 4) == 0 ? local.Min.Z : local.Max.Z);
            if (!(Vector3.DistanceSquared(Vector3.Transform(c, then), Vector3.Transform(c, now)) <= RestingNudge * RestingNudge))
            {
                return false;
            }
        }

        return true;
    }

    private void Join(SceneryMember m, MeshRenderer r)
    {
        var centre = MeshRenderer.TransformBounds(m.Mesh.Bounds, m.LocalToWorld).Center;
        var cell = ((int)MathF.Floor(centre.X / PatchSize), (int)MathF.Floor(centre.Z / PatchSize));
        SceneryGroup? group = null;
        foreach (var g in groups)
        {
            if (g.Matches(r.material, r.receiveShadows, r.shadowCastingMode, cell))
            {
                group = g;
                break;
            }
        }

        if (group is null)
        {
            group = new SceneryGroup(r.material, r.receiveShadows, r.shadowCastingMode, cell);
            groups.Add(group);
        }

        group.Add(m);
    }

    private void Leave(SceneryMember m)
    {
        m.Group?.Remove(m);
        if (m.Resting)
        {
            m.Resting = false;
            resting.Remove(m);
            restingChanged = true;
        }
    }

    private void Clear()
    {
        if (members.Count == 0 && groups.Count == 0)
        {
            return;
        }

        foreach (var m in members.Values)
        {
            m.Group = null;
            m.Resting = false;
        }

        members.Clear();
        groups.Clear();
        resting.Clear();
        Epoch++;
    }
}
