/*
 * Builds voxel objects from model files inside a small test world and checks the grid, mesh,
 * components and log messages that result. VoxelWorld writes a file, adds a VoxelObject for its
 * path and runs frames, and the object builds itself during those frames. The first successful
 * build of a path also leaves a cached template in that world, from which later objects are copied
 * without reading the file. Many tests therefore build twice, or delete the file in between, to
 * cover both routes. Log.Record has to start before the build whose messages are checked.
 */
using Plinthwise.Writer;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Objects;

public sealed class VoxelObjectBuildTests
{
    [Fact]
    public void SecondObjectOfAPathCopiesTheCacheInsteadOfReadingAndGetsItsOwnGrid()
    {
        using var w = new VoxelWorld();
        var path = w.Write("box.vox", VoxelModels.File(VoxelModels.Box(3, 4, 5)));
        var first = w.Built(path);

        // The file is gone: only the cache can build the next ones.
        w.Delete(path);
        using var log = Log.Record();
        var second = w.Built(path);
        Assert.Empty(log.Warnings);

        Assert.Equal(first.Length, second.Length);
        Assert.Equal(first.ArrayLength, second.ArrayLength);
        // The box has 3 * 4 * 5 = 60 cells, at 12, 6, 12 and 12 entries each: 60 * 12 = 720 and 60
        // * 6 = 360.
        Assert.Equal(new Vector4Int(720, 360, 720, 720), second.ArrayLength);
        Assert.NotSame(first.Data.Blocks, second.Data.Blocks);
        // The meshes must be separate instances too, or rebuilding one object after a hit would
        // change how the other looks.
        Assert.NotSame(first.MeshFiler!.mesh, second.MeshFiler!.mesh);
        Assert.Equal(first.MeshFiler.mesh!.VertexCount, second.MeshFiler.mesh!.VertexCount);
        Assert.Equal("VoxelModel 0", second.MeshFiler.Name);
        Assert.Same(second.Node, second.MeshFiler.Node.Parent);

        // Edits of one grid reach neither the other nor the cache.
        first.Data.Blocks[0].active = false;
        second.Data.Blocks[1].active = false;
        // Built after both edits, so a cache sharing its blocks with either object would give
        // fewer than 60 voxels here.
        var third = w.Built(path);
        Assert.True(second.Data.Blocks[0].active);
        Assert.True(first.Data.Blocks[1].active);
        Assert.Equal(60, third.GetVoxelCount());
    }

    /// <summary>
    /// The cache belongs to a world, not to the process. The file is deleted after the first world
    /// has cached it, so the second world can only succeed by wrongly reaching into the first one's
    /// cache.
    /// </summary>
    [Fact]
    public void ANewWorldStartsWithoutTheModelsOfAnother()
    {
        using var w = new VoxelWorld();
        var path = w.Write("once.vox", VoxelModels.File(VoxelModels.Box(2, 2, 2)));
        w.Built(path);
        w.Delete(path);

        using var other = new World();
        using var log = Log.Record();
        var voxels = new SceneObject(other, "Voxels").AddComponent<VoxelObject>();
        voxels.path = path;
        other.RunFrames(2, VoxelWorld.Step);

        // Nothing kept from the first world: the file is asked for again, and it is gone.
        Assert.Equal(["File with path " + path + " not found! \n Checked path: " + path], log.Warnings);
        Assert.Null(voxels.MeshFiler);
        // The failed build in the other world must not have removed the first world's entry
        // either.
        Assert.True(w.IsCached(path));
    }

    [Fact]
    public void CachedTemplateIsHiddenKeptAndSurvivesASceneChange()
    {
        using var w = new VoxelWorld();
        var path = w.Write("kept.vox", VoxelModels.File(VoxelModels.Box(2, 2, 2)));
        w.Built(path, v => v.startWithPhysics = true);
        Assert.True(w.IsCached(path));
        // A built model hangs under its voxel object, while the template has the same name but no
        // parent. That is what tells the two apart.
        var templates = w.World.Objects.Where(o => o.Name == "VoxelModel 0" && o.Node.Parent is null).ToList();
        var template = Assert.Single(templates);
        Assert.False(template.ActiveSelf);
        Assert.True(template.IsKeptAcrossScenes);
        // The first object asked for physics, yet its body must not end up on the template, or
        // later copies would inherit it. The check on the second object below confirms this from
        // the other side.
        Assert.Null(template.GetComponent<RigidBody>());

        // Scene change first, then the file is deleted: the next build can only work if the
        // template outlived the unload.
        w.World.UnloadScene();
        w.Delete(path);
        var again = w.Built(path);
        Assert.Equal(8, again.GetVoxelCount());
        Assert.Null(again.MeshFiler!.GetComponent<RigidBody>());
    }

    /// <summary>
    /// Rows are: buildEntire, which gives one child made from model 0 and carrying the object's
    /// layer; a valid index, which gives that model on layer 0; and an index one past the end or
    /// negative, which builds and caches nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 3, "VoxelModel 0", 5)]
    [InlineData(false, 1, 3, "VoxelModel 1", 0)]
    [InlineData(false, 2, 2, null, 0)]
    [InlineData(false, -1, 2, null, 0)]
    public void ModelChoice(bool buildEntire, int buildModel, int modelCount, string? expectedName, int expectedLayer)
    {
        using var w = new VoxelWorld();
        // Each model is one cell wider than the last, so the width alone shows which was built:
        // model 1 is 2 + 1 = 3 wide.
        var models = Enumerable.Range(0, modelCount).Select(i => VoxelModels.Box(2 + i, 2, 2)).ToArray();
        var path = w.Write("multi.vox", VoxelModels.File(models));
        var voxels = w.Add(path, v =>
        {
            v.buildEntire = buildEntire;
            v.buildModel = buildModel;
        });
        // Set after Add but before any frame runs, which is early enough because the model is only
        // created during the frames.
        voxels.SceneObject.Layer = 5;
        w.Frames(3);

        if (expectedName is null)
        {
            Assert.Equal(0, voxels.Node.ChildCount);
            Assert.False(w.IsCached(path));
            return;
        }

        var model = Assert.Single(voxels.Node.Children);
        Assert.Equal(expectedName, model.Name);
        Assert.Equal(expectedLayer, model.SceneObject.Layer);
        Assert.Equal(new Vector3Int(2 + (buildEntire ? 0 : buildModel), 2, 2), voxels.Length);
    }

    /// <summary>
    /// The whole message is compared, including the space on each side of the line break, so
    /// rewording the warning breaks this test and ANewWorldStartsWithoutTheModelsOfAnother.
    /// </summary>
    [Fact]
    public void MissingFileWarnsWithThePathTwiceAndCachesNothing()
    {
        using var w = new VoxelWorld();
        using var log = Log.Record();
        var voxels = w.Add(w.Prefix + "nothing.vox");
        w.Frames(2);

        var path = w.Prefix + "nothing.vox";
        Assert.Equal(["File with path " + path + " not found! \n Checked path: " + path], log.Warnings);
        Assert.Equal(0, voxels.Node.ChildCount);
        Assert.False(w.IsCached(path));
    }

    /// <summary>
    /// The world's folder prefix is only known at run time, so the rows use {folder} as a
    /// placeholder, filled in below for both path and expected warning. In the empty path row the
    /// message keeps two spaces where the path would stand.
    /// </summary>
    [Theory]
    [InlineData("../outside.vox", "Model path ../outside.vox is not allowed: \"..\" segments are not allowed.")]
    [InlineData("/etc/passwd", "Model path /etc/passwd is not allowed: absolute paths are not allowed.")]
    [InlineData("", "Model path  is not allowed: the path is empty.")]
    [InlineData("{folder}", "Model path {folder} is a folder, not a model file.")]
    [InlineData("{folder}/pipe.vox", "Model path {folder}/pipe.vox is a device or pipe, not a model file.")]
    public void PathsThatNameNoModelFileSayWhy(string path, string warning)
    {
        using var w = new VoxelWorld();
        // Writing a file makes sure the folder exists, both for the row that names the folder
        // itself and for the pipe created in it.
        w.Write("inside.vox", []);
        if (path.EndsWith("pipe.vox", StringComparison.Ordinal))
        {
            // There is no mkfifo command to rely on here, so on Windows this row ends without
            // checking anything.
            if (OperatingSystem.IsWindows())
            {
                return;
            }

            // Opening a pipe for reading blocks until someone writes to it.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(PackedFiles.Root!, w.Prefix, "pipe.vox"))!;
            mkfifo.WaitForExit();
        }

        path = path.Replace("{folder}", w.Prefix.TrimEnd('/'), StringComparison.Ordinal);
        warning = warning.Replace("{folder}", w.Prefix.TrimEnd('/'), StringComparison.Ordinal);
        using var log = Log.Record();
        w.Add(path);
        w.Frames(1);
        Assert.Equal(warning, Assert.Single(log.Warnings));
    }

    /// <summary>
    /// The declared size alone must cause the refusal. The file holds a single voxel, so its length
    /// gives no hint of the 2000 * 2000 * 2000 cells, and allocating them first would exhaust
    /// memory before any message could be logged.
    /// </summary>
    [Fact]
    public void AModelTooLargeForTheFormatIsRefusedBeforeAnyGridIsBuilt()
    {
        using var w = new VoxelWorld();
        // 1 KB declaring 2000³ cells: 8 billion of them, were it built.
        var path = w.Write("huge.vox", ChunkFile(new Int3(2000, 2000, 2000), [new VoxelEntry(0, 0, 0, 1)], sceneGraph: true));
        using var log = Log.Record();
        var voxels = w.Add(path);
        w.Frames(2);

        Assert.Equal(0, voxels.Node.ChildCount);
        Assert.Equal(
            $"Model file {path} could not be read: A SIZE chunk gives the model a size of 2000 x 2000 x 2000; voxel positions are single bytes, so each side is from 0 to 256.",
            Assert.Single(log.Warnings));
    }

    /// <summary>
    /// A missing scene graph is a warning, not a failure: both voxels are still built. Only the
    /// start of the message and the suggested command are compared, so the text between them may
    /// change freely.
    /// </summary>
    [Fact]
    public void AnOldEditorsFileWithoutSceneGraphIsUpgradedInMemoryAndSaysSo()
    {
        using var w = new VoxelWorld();
        // SIZE, XYZI and RGBA only, as the editor wrote files before it had scene graphs.
        var path = w.Write("classic.vox", ChunkFile(new Int3(2, 2, 1), [new VoxelEntry(0, 0, 0, 1), new VoxelEntry(1, 1, 0, 2)], sceneGraph: false));
        using var log = Log.Record();

        var voxels = w.Built(path);

        Assert.Equal(2, voxels.GetVoxelCount());
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith($"Model file {path} holds 1 models without a scene graph", warning, StringComparison.Ordinal);
        // Input and output are the same path in the suggested command, so running it replaces the
        // file in place.
        Assert.Contains($"'vox upgrade {path} {path}'", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void UnreadableFileIsReportedAndTriedAgainByTheNextObject()
    {
        using var w = new VoxelWorld();
        // Eleven bytes that do not make up a whole model file. The reader's own reason follows the
        // colon in the warning and is left unchecked.
        var path = w.Write("broken.vox", [0x56, 0x4F, 0x58, 0x20, 150, 0, 0, 0, 1, 2, 3]);
        using var log = Log.Record();
        var voxels = w.Add(path);
        w.Frames(2);
        Assert.Equal(0, voxels.Node.ChildCount);
        Assert.StartsWith("Model file " + path + " could not be read:", Assert.Single(log.Warnings), StringComparison.Ordinal);

        // The same path now holds a good file. A failure remembered in the cache would keep this
        // second object empty.
        w.Write("broken.vox", VoxelModels.File(VoxelModels.Box(1, 1, 1)));
        Assert.Equal(1, w.Built(path).GetVoxelCount());
    }

    /// <summary>
    /// Both objects use one path, so the second is a copy of the cached model. Its physics
    /// settings, scale and voxel collider must come from its own fields, while the plain object
    /// gets none of them.
    /// </summary>
    [Fact]
    public void ModelObjectCarriesRendererColliderAndOptionalBodyAndVoxelCollider()
    {
        using var w = new VoxelWorld();
        var path = w.Write("parts.vox", VoxelModels.File(VoxelModels.Box(2, 3, 4)));
        using var log = Log.Record();
        var plain = w.Built(path, v => v.objectScale = 0.05f);
        var physical = w.Built(path, v =>
        {
            v.startWithPhysics = true;
            v.addVoxelCollider = true;
            v.collisionScale = 2.5f;
            v.totalMass = 4f;
            v.drag = 0.5f;
            v.angularDrag = 0.25f;
            v.constraints = RigidBodyConstraints.FreezeRotation;
            v.interpolation = RigidBodyInterpolation.None;
            v.collisionMode = CollisionDetectionMode.Continuous;
        });

        var model = plain.MeshFiler!.SceneObject;
        Assert.Equal(ShadowCastingMode.TwoSided, model.GetComponent<MeshRenderer>()!.shadowCastingMode);
        // Single rather than a plain lookup, because a second collider added by mistake would
        // otherwise go unnoticed.
        var collider = Assert.Single(model.GetComponents<MeshCollider>());
        Assert.True(collider.Convex);
        Assert.Equal(MeshColliderCookingOptions.UseFastMidphase, collider.CookingOptions);
        // The collider uses the drawn mesh itself, not a copy of it.
        Assert.Same(plain.MeshFiler.mesh, collider.SharedMesh);
        Assert.Null(model.GetComponent<RigidBody>());
        Assert.Null(model.GetComponent<VoxelCollider>());
        Assert.Equal(new Vector3(0.05f), plain.Node.LocalScale);
        Assert.False(plain.ActiveRb);

        var body = Assert.Single(physical.MeshFiler!.SceneObject.GetComponents<RigidBody>());
        Assert.Equal((4f, 0.5f, 0.25f), (body.Mass, body.Drag, body.AngularDrag));
        Assert.Equal(RigidBodyConstraints.FreezeRotation, body.Constraints);
        Assert.Equal(RigidBodyInterpolation.None, body.Interpolation);
        Assert.Equal(CollisionDetectionMode.Continuous, body.CollisionDetectionMode);
        Assert.Equal(2.5f, Assert.Single(physical.MeshFiler.SceneObject.GetComponents<VoxelCollider>()).collisionScale);
        Assert.True(physical.ActiveRb);
        // A reused model takes this object's scale, not the first object's.
        Assert.Equal(Vector3.One, physical.Node.LocalScale);

        // Without debug the build says only this.
        Assert.Equal(["setting convex"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void DebugBuildWritesItsProgress()
    {
        using var w = new VoxelWorld();
        var path = w.Write("debug.vox", VoxelModels.File(VoxelModels.Box(4, 6, 8)));
        using var log = Log.Record();
        var voxels = w.Built(path, v => v.debug = true);
        var mesh = voxels.MeshFiler!.mesh!;

        // The list is compared in order and in full, so a new or moved debug message must be added
        // here. The figure called triangles is the index count, which is three per triangle.
        Assert.Equal(
            [
                "Reading Model...",
                "Drawing Model 0...",
                "Read Model Dimensions: 4/6/8",
                "Creating Mesh...",
                $"Finished Building Mesh: verts {mesh.VertexCount}, triangles {mesh.IndexCount}, uvs {mesh.Uv.Length}, color {mesh.Colors.Length}",
            ],
            log.Infos);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Without a separate copy a hit would damage the very data that a reset restores from.
    /// </summary>
    [Fact]
    public void ResetableObjectKeepsAnIndependentResetCopy()
    {
        using var w = new VoxelWorld();
        var path = w.Write("reset.vox", VoxelModels.File(VoxelModels.Box(2, 2, 2)));
        // Both objects are built before the loop body runs: the first from the file, the second
        // from the cache, which has to supply a reset copy as well.
        foreach (var voxels in new[] { w.Built(path, v => v.isResetable = true), w.Built(path, v => v.isResetable = true) })
        {
            Assert.NotSame(voxels.Data.Blocks, voxels.DataCopy.Blocks);
            voxels.Data.Blocks[0].active = false;
            Assert.True(voxels.DataCopy.Blocks[0].active);
        }
    }

    /// <summary>
    /// The queries must also work on an object that has no grid yet, answering false and zero
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void NotBuildOnStartLeavesTheObjectEmpty()
    {
        using var w = new VoxelWorld();
        var path = w.Write("later.vox", VoxelModels.File(VoxelModels.Box(2, 2, 2)));
        var voxels = w.Add(path, v => v.notBuildOnStart = true);
        w.Frames(3);
        Assert.Equal(0, voxels.Node.ChildCount);
        Assert.False(voxels.Exists());
        Assert.Equal(0, voxels.GetVoxelCount());
        Assert.False(w.IsCached(path));
    }

    [Fact]
    public void GridQueriesUseTheObjectsGrid()
    {
        using var w = new VoxelWorld();
        var path = w.Write("query.vox", VoxelModels.File(VoxelModels.Cells(2, 3, 4, [(1, 2, 3, 1), (0, 1, 1, 2)])));
        var voxels = w.Built(path);
        // The index runs along x first, then y, then z. In a 2 x 3 x 4 grid, cell (1, 2, 3) is 1 +
        // 2 * 2 + 3 * 2 * 3 = 23.
        Assert.Equal(23, voxels.To1D(new Vector3(1, 2, 3)));
        // The way back: 23 / 6 is 3 with 5 left, and 5 / 2 is 2 with 1 left, giving (1, 2, 3).
        // Only the x and y sizes are needed.
        Assert.Equal(new Vector3(1, 2, 3), VoxelObject.To3D(23, 2, 3));
        // Index 8 is cell (0, 1, 1), since 0 + 1 * 2 + 1 * 6 = 8. Taking the smaller value on each
        // axis of the two cells gives the result.
        Assert.Equal(new Vector3(0, 1, 1), voxels.GetMinV3I([23, 8]));
        Assert.True(voxels.Exists());
        Assert.Equal(2, voxels.GetVoxelCount());
    }

    // One model of the given size and voxels with the default palette, with or without the scene graph the reader needs.
    private static byte[] ChunkFile(Int3 size, VoxelEntry[] voxels, bool sceneGraph) => VoxChunkWriter.File(
        150,
        VoxChunkWriter.Concat(
        [
            VoxWriter.SizeChunk(size),
            VoxWriter.VoxelChunk(voxels),
            .. sceneGraph ? VoxWriter.SceneGraph([(Int3.Zero, null)]) : [],
            VoxWriter.PaletteChunk(DefaultPalette.Colors),
        ]));
}
