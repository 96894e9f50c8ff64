/*
 * Drives StaticScenery by hand over a world with no window and inspects its groups, resting
 * entries and epoch. Run advances the world and then updates the scenery once per frame, so a
 * renderer becomes still only after SettleFrames updates without a change. Still boxes are merged
 * by material and patch, while a box on a body is listed as resting and keeps its own mesh. Box
 * gives each renderer a separate mesh, since copies of the shared cube are not counted as scenery.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Engine.Raylib.Tests;

/// <summary>Which renderers count as still scenery, and the merged meshes they are drawn as (no window needed).</summary>
public sealed class StaticSceneryTests : IDisposable
{
    private readonly World world = new(new NullBackend());
    private readonly StaticScenery scenery = new();
    /// <summary>
    /// Number of the last scenery update; it carries on across Run calls, so each update within a
    /// test gets a higher number than the one before.
    /// </summary>
    private int frame;

    public void Dispose() => world.Dispose();

    [Fact]
    public void StillRenderersMergeByMaterialAndPatchWithTheirPlacementBakedIn()
    {
        var stone = new Material("stone");
        var a = Box(new Vector3(1f, 0f, 1f), stone);
        // Turned and scaled, so a merge that ignored the rotation or scale would fail the vertex
        // and normal checks below.
        var b = Box(new Vector3(3f, 0f, 1f), stone, rotation: Rotation.Euler(0f, 90f, 0f), scale: 2f);
        var other = Box(new Vector3(1f, 0f, 3f), new Material("brick"));
        var far = Box(new Vector3(1f + StaticScenery.PatchSize, 0f, 1f), stone);

        // One update short of the limit nothing may be merged yet; the single update after it tips
        // all four boxes over together.
        Run(StaticScenery.SettleFrames - 1);
        Assert.Empty(scenery.Groups);
        Assert.False(scenery.IsStill(a));
        Run(1);
        Assert.All(new[] { a, b, other, far }, r => Assert.True(scenery.IsStill(r)));
        // One group for the two stone boxes of one patch, one for the brick, one for the next patch.
        Assert.Equal(3, scenery.Groups.Count);
        var both = Assert.Single(scenery.Groups, g => g.MemberCount == 2).Merged;
        Assert.Equal(a.Mesh!.VertexCount + b.Mesh!.VertexCount, both.VertexCount);
        Assert.Equal(IndexFormat.UInt32, both.IndexFormat);

        // Every merged vertex sits where the GPU would have placed it, normals turned alike.
        var expected = a.Mesh.Vertices.Select(v => Vector3.Transform(v, a.Node.LocalToWorldMatrix))
            .Concat(b.Mesh.Vertices.Select(v => Vector3.Transform(v, b.Node.LocalToWorldMatrix))).ToArray();
        Assert.Equal(expected.Length, both.Vertices.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], both.Vertices[i]) < 1e-5f, $"vertex {i}: {both.Vertices[i]} != {expected[i]}");
        }

        // The matrix also scales by 2, so the normal is brought back to unit length before
        // comparing. The first box's vertices come first in the merged mesh, which puts the second
        // box's normal 0 at index a.Mesh.VertexCount.
        var turned = Vector3.Normalize(Vector3.TransformNormal(b.Mesh.Normals[0], b.Node.LocalToWorldMatrix));
        Assert.True(Vector3.Distance(turned, both.Normals[a.Mesh.VertexCount]) < 1e-5f);
        Assert.Equal(MeshRenderer.TransformBounds(a.Mesh.Bounds, a.Node.LocalToWorldMatrix).Min.X, both.Bounds.Min.X, 4);
    }

    [Fact]
    public void AMemberThatMovesChangesOrGoesLeavesAtOnceAndItsGroupIsRebuilt()
    {
        var material = new Material();
        var moving = Box(Vector3.Zero, material);
        var changing = Box(new Vector3(1.2f, 0f, 0f), material);
        var going = Box(new Vector3(2.4f, 0f, 0f), material);
        Run(StaticScenery.SettleFrames);
        var group = Assert.Single(scenery.Groups);
        Assert.Equal(3, group.MemberCount);

        // Each change is held as an action so that it happens in its own turn, while the members
        // not yet reached are still in the group.
        var cases = new (MeshRenderer Renderer, Action Change)[]
        {
            (moving, () => moving.Node.Position += new Vector3(0f, 0.01f, 0f)),
            (changing, () => changing.Mesh!.Colors = Enumerable.Repeat(Color.Red, changing.Mesh.VertexCount).ToArray()),
            (going, () => going.SceneObject.SetActive(false)),
        };
        foreach (var (renderer, change) in cases)
        {
            var epoch = scenery.Epoch;
            var vertices = group.Merged.VertexCount;
            change();
            Run(1);
            Assert.False(scenery.IsStill(renderer));
            Assert.True(scenery.Epoch > epoch);
            // The last one to leave takes the group with it.
            var left = vertices - renderer.Mesh!.VertexCount;
            // With n vertices to a box, the merged count goes 3n, 2n, n, and then the group itself
            // is gone, which is read as 0. The same group object is followed throughout, so a
            // rebuild has to keep it.
            Assert.Equal(left, scenery.Groups.Contains(group) ? group.Merged.VertexCount : 0);
        }

        // Still again for long enough: back in.
        Run(StaticScenery.SettleFrames);
        // Only the moved and the recoloured box are expected back; the third is still inactive.
        Assert.True(scenery.IsStill(moving));
        Assert.True(scenery.IsStill(changing));
    }

    [Fact]
    public void BodiesRestUnmergedAndCopiesOfASharedShapeNeverCount()
    {
        var material = new Material();
        var onBody = Box(Vector3.Zero, material);
        // Kinematic, so gravity does not pull the body away while it settles.
        onBody.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var copy = new SceneObject(world, "debris");
        copy.AddComponent<MeshHolder>().mesh = Primitives.CreateCube(Color.Red);
        var copyRenderer = copy.AddComponent<MeshRenderer>();

        Run(StaticScenery.SettleFrames + 1);
        Assert.Empty(scenery.Groups);
        Assert.Same(onBody, Assert.Single(scenery.Resting).Renderer);
        Assert.True(scenery.IsStill(onBody));
        Assert.False(scenery.IsStill(copyRenderer));

        // Nudged by physics a little at a time, it stays drawn where it came to rest until it is
        // further than the nudge allowed from there, not from where it was a frame before.
        var epoch = scenery.Epoch;
        // Steps of 0.4 of the allowed nudge add up to 0.4, 0.8 and 1.2 from the resting place, so
        // only the third goes past it. Measured from the frame before, no step would ever be too
        // far.
        var step = new Vector3(0.4f * StaticScenery.RestingNudge, 0f, 0f);
        foreach (var stays in new[] { true, true, false })
        {
            onBody.Node.Position += step;
            Run(1);
            Assert.Equal(stays, scenery.IsStill(onBody));
            // The epoch must hold while the box stays and change when it leaves, so it can tell
            // whether anything drawn as still is different.
            Assert.Equal(stays, scenery.Epoch == epoch);
        }

        Run(StaticScenery.SettleFrames);
        Assert.True(scenery.IsStill(onBody));
        epoch = scenery.Epoch;
        // Switching off takes effect at the next update, which empties the resting list and moves
        // the epoch on.
        scenery.Enabled = false;
        Run(1);
        Assert.False(scenery.IsStill(onBody));
        Assert.Empty(scenery.Resting);
        Assert.True(scenery.Epoch > epoch);
    }

    private void Run(int frames)
    {
        var scene = world.RequireSystem<RenderSystem>();
        for (var i = 0; i < frames; i++)
        {
            // The world's frame comes first, so the scenery sees the placements that frame ended
            // with.
            world.RunFrame(0.02f);
            scenery.Update(scene, ++frame);
        }
    }

    private MeshRenderer Box(Vector3 position, Material material, Quaternion? rotation = null, float scale = 1f)
    {
        var o = new SceneObject(world, "box");
        o.Node.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        o.Node.LocalScale = new Vector3(scale);
        var mesh = Primitives.CubeMesh();
        // A mesh of its own, so changing one box changes no other.
        var own = new Mesh("box") { Vertices = mesh.Vertices, Normals = mesh.Normals, Colors = Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray() };
        own.SetTriangles(mesh.Triangles);
        own.RecalculateBounds();
        o.AddComponent<MeshHolder>().mesh = own;
        var r = o.AddComponent<MeshRenderer>();
        r.material = material;
        return r;
    }
}
