using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Play;

namespace Shatterdoll.Tests.OwnModels;

/// <summary>
/// A player's own models in Level 1 as it ships, dropped onto the window through the input
/// system (the path a real drop and a replayed one take), with the editor's own sample files.
/// </summary>
public sealed class ModelDropTests
{
    private static readonly string Samples = RepositoryFolders.Shared("vox-samples");

    [Fact]
    public void ADroppedClassicFileSpawnsAPropUnderThePointerThatBreaksWhenSlammedDown()
    {
        using var play = new Level1Play();
        // The pointer over the floor right of and behind the figure, where nothing stands.
        var pointer = play.Screen(new Vector3(6f, 0f, 4f));
        var props = Drop(play, pointer, Path.Combine(Samples, "chr_knight.vox"));

        // An editor's file without a scene graph, upgraded in memory: one prop, named after the
        // file, as tall as the figure, a body of its own, standing whole where it was dropped.
        var prop = Assert.Single(props);
        Assert.Equal("chr_knight", prop.Name);
        var voxels = prop.GetComponent<VoxelObject>()!;
        play.Run(1.5f);
        Assert.NotNull(prop.GetComponentInChildren<RigidBody>());
        var bounds = prop.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        Assert.InRange(Math.Max(bounds.Size.X, Math.Max(bounds.Size.Y, bounds.Size.Z)), 5.4f, 6.6f);
        Assert.InRange(bounds.Center.X, 5f, 7f);
        Assert.InRange(bounds.Center.Z, 3f, 5f);
        Assert.InRange(bounds.Min.Y, -0.6f, 0.5f);
        Assert.Equal(398, voxels.GetVoxelCount());
        Assert.Empty(play.Log.Warnings);

        // Lifted high with the mouse and thrown down, it breaks where it lands: voxels fly off as cubes.
        var grip = play.Screen(bounds.Center);
        play.Press(grip);
        play.MoveTo(grip - new Vector2(0f, 330f), 10);
        play.Run(0.8f);
        play.MoveTo(grip + new Vector2(0f, 60f), 3);
        play.Release();
        play.Run(2f);

        var left = voxels.GetVoxelCount();
        Assert.InRange(left, 1, 397);
        Assert.True(play.World.FindObjectsOfType<RigidBody>().Count(b => Debris.Is(b.SceneObject)) >= 398 - left);
        Assert.Empty(play.Log.Errors);
    }

    [Theory]
    [InlineData("chr_bow.vox", 399)]
    [InlineData("chr_man.vox", 358)]
    [InlineData("ff1.vox", 1728)]
    [InlineData("teapot.vox", 28411)]
    [InlineData("dragon.vox", 40265)]
    [InlineData("monu1.vox", 156942)]
    [InlineData("menger.vox", 160000)]
    public void EverySharedSampleDropsWholeAndAsTallAsTheFigure(string file, int voxels)
    {
        // Old editor files all of them; chr_bow and menger have no palette either.
        using var play = new Level1Play();
        var prop = Assert.Single(Drop(play, play.Screen(new Vector3(-5f, 0f, 5f)), Path.Combine(Samples, file)));
        play.Run(0.5f);

        Assert.Equal(voxels, prop.GetComponent<VoxelObject>()!.GetVoxelCount());
        Assert.NotNull(prop.GetComponentInChildren<RigidBody>());
        var size = prop.GetComponentInChildren<MeshRenderer>()!.WorldBounds.Size;
        Assert.InRange(Math.Max(size.X, Math.Max(size.Y, size.Z)), 5.4f, 9f);
        Assert.Empty(play.Log.Warnings);
    }

    [Fact]
    public void AModelDroppedWhereTheFigureStandsStartsAboveIt()
    {
        using var play = new Level1Play();
        var prop = Assert.Single(Drop(play, play.Screen(new Vector3(1.5f, 0f, 0f)), Path.Combine(Samples, "chr_knight.vox")));

        // Its box (6 x 5 x 2.7, centred on its node) would cross the figure's; it starts on top instead.
        var bottom = prop.Node.Position.Y - 2.5f;
        var figureTop = play.Limbs.SelectMany(l => l.GetComponentsInChildren<Collider>()).Max(c => c.Bounds.Max.Y);
        Assert.True(bottom >= figureTop, $"the model starts at {bottom}, inside the figure (top {figureTop})");
        Assert.InRange(prop.Node.Position.X, 0.5f, 2.5f);
    }

    [Fact]
    public void ModelsDroppedTogetherByAWallStandInsideTheLevel()
    {
        using var play = new Level1Play();
        // The row of two, centred here, would reach 3 units past the right wall.
        var props = Drop(play, play.Screen(new Vector3(8f, 0f, 4f)), Path.Combine(Samples, "chr_knight.vox"), Path.Combine(Samples, "chr_sword.vox"));
        var wall = play.World.Find("Walls/Right 2")!.GetComponentInChildren<Collider>()!.Bounds;

        // Both start clear of the wall (each 6 wide, centred on its node) and stay in the yard.
        Assert.Equal(2, props.Count);
        Assert.All(props, p => Assert.True(p.Node.Position.X + 3f <= wall.Min.X + 0.01f, $"{p.Name} starts at {p.Node.Position}, the wall's face at x = {wall.Min.X}"));
        play.Run(1f);
        foreach (var prop in props)
        {
            var bounds = prop.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
            Assert.True(bounds.Center.X < wall.Min.X && bounds.Min.Y > -0.6f, $"{prop.Name} at {bounds}, the wall's face at x = {wall.Min.X}");
        }
    }

    [Fact]
    public void AGrenadeBesideADroppedModelBreaksIt()
    {
        using var play = new Level1Play();
        var prop = Assert.Single(Drop(play, play.Screen(new Vector3(6f, 0f, 3f)), Path.Combine(Samples, "chr_man.vox")));
        play.Run(1f);
        var voxels = prop.GetComponent<VoxelObject>()!;
        var bounds = prop.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        Assert.Equal(358, voxels.GetVoxelCount());

        play.Spawn("Grenade", bounds.Center + new Vector3(0f, 0f, -bounds.Extents.Z - 0.8f));
        play.Run(BombMechanic.Fuse + 0.5f);

        Assert.True(voxels.GetVoxelCount() < 358, "the blast took no voxels");
        Assert.Empty(play.Log.Errors);
    }

    [Fact]
    public void FilesDroppedTogetherStandSideBySideAndAPathDroppedAgainComesFromTheCache()
    {
        using var play = new Level1Play();
        using var folder = new TempFolder();
        var knight = folder["knight.vox"];
        File.Copy(Path.Combine(Samples, "chr_knight.vox"), knight);
        var props = Drop(play, play.Screen(new Vector3(0f, 0f, 5f)), knight, Path.Combine(Samples, "chr_sword.vox"));
        play.Run(0.2f);

        Assert.Equal(["knight", "chr_sword"], props.Select(p => p.Name));
        var a = props[0].GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        var b = props[1].GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        Assert.True(a.Max.X < b.Min.X, $"{a} and {b} overlap");
        Assert.InRange((a.Center.X + b.Center.X) / 2f, -1.5f, 1.5f);

        // The file is gone from disk; its model was read once, by its full path, and is kept.
        File.Delete(knight);
        var again = Assert.Single(Drop(play, play.Screen(new Vector3(-6f, 0f, -4f)), knight));
        play.Run(0.2f);
        Assert.Equal(398, again.GetComponent<VoxelObject>()!.GetVoxelCount());
        Assert.Empty(play.Log.Warnings);

        // Delete under the pointer takes a dropped model away whole, not just its drawn part.
        play.Mouse.MousePosition = play.Screen(again.GetComponentInChildren<MeshRenderer>()!.WorldBounds.Center);
        play.Mouse.PressKey(Key.Delete);
        play.Frame();
        play.Mouse.ReleaseKey(Key.Delete);
        play.Frame();
        Assert.True(again.IsDestroyed);
    }

    [Theory]
    [InlineData("missing", "missing.vox not loaded: There is no file at 'missing.vox'.")]
    [InlineData("folder", "folder.vox not loaded: 'folder.vox' is a folder, not a .vox file.")]
    [InlineData("text", "text.vox not loaded: it is not a .vox file (those start with \"VOX \")")]
    [InlineData("truncated", "truncated.vox not loaded: ")]
    [InlineData("too many voxels", "too many voxels.vox not loaded: its model has 274,625 voxels, more than the 262,144 a dropped model may have")]
    [InlineData("too many cells", "too many cells.vox not loaded: its model spans 200 x 200 x 60 cells, more than the 2,097,152 a dropped model may span")]
    [InlineData("empty", "empty.vox not loaded: its model holds no voxels")]
    public void ARefusedFileChangesNothingAndTheNoteSaysWhy(string name, string note)
    {
        using var play = new Level1Play();
        using var folder = new TempFolder();
        var path = folder[name + ".vox"];
        switch (name)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "text":
                File.WriteAllText(path, "not a model at all");
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(Path.Combine(Samples, "chr_knight.vox"));
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "too many voxels":
                File.WriteAllBytes(path, VoxelModels.File(VoxelModels.Box(65, 65, 65)));
                break;
            case "too many cells":
                File.WriteAllBytes(path, VoxelModels.File(VoxelModels.Cells(200, 200, 60, [(0, 0, 0, 1)])));
                break;
            case "empty":
                File.WriteAllBytes(path, VoxelModels.File(VoxelModels.Cells(4, 4, 4, [])));
                break;
        }

        var before = Census(play.World);
        Assert.Empty(Drop(play, play.Screen(new Vector3(5f, 1f, 0f)), path));
        play.Run(0.5f);

        Assert.Equal(before, Census(play.World));
        var target = play.World.FindObjectOfType<ModelDropTarget>()!;
        // Long reasons are broken into lines that fit the screen.
        Assert.StartsWith(note, target.NoteText.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.Contains(play.Log.Warnings, w => w.StartsWith($"The model {path} was not loaded: ", StringComparison.Ordinal));

        // The note goes after a few seconds.
        play.Run(target.noteSeconds);
        Assert.Equal(string.Empty, target.NoteText);
    }

    // Drops files at a window point through the scripted input and runs the frame that takes them.
    private static List<SceneObject> Drop(Level1Play play, Vector2 at, params string[] paths)
    {
        var before = play.World.FindObjectsOfType<DroppedModel>().Select(d => d.SceneObject).ToHashSet();
        play.Mouse.MousePosition = at;
        play.Mouse.Drop(paths);
        play.Frame();
        return [.. play.World.FindObjectsOfType<DroppedModel>().Select(d => d.SceneObject).Where(o => !before.Contains(o))];
    }

    // What a refused drop must leave as it was: the objects, bodies and voxel objects of the level.
    private static string Census(World world) =>
        $"{world.FindObjectsOfType<VoxelObject>().Count} voxel objects, {world.FindObjectsOfType<RigidBody>().Count(b => !Debris.Is(b.SceneObject))} bodies, {world.FindObjectsOfType<MeshRenderer>().Count} renderers";
}
