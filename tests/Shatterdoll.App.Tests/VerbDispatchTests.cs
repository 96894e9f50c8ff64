/*
 * Looks up the vox verb through VerbDispatch and inspects a temporary two-model file with --mesh,
 * which succeeds only if the dispatched verb comes with a mesh builder.
 */
using Plinthwise.Writer;

namespace Shatterdoll.App.Tests;

public sealed class VerbDispatchTests
{
    [Fact]
    public void InspectWithMeshUsesTheGamesSafeBuilder()
    {
        // A lone voxel and a 2 x 1 x 1 bar: 6 quads each, since the bar's long faces merge.
        var scene = new VoxScene(
        [
            new VoxSceneModel(new Int3(1, 1, 1), [new VoxelEntry(0, 0, 0, 1)]),
            new VoxSceneModel(new Int3(2, 1, 1), [new VoxelEntry(0, 0, 0, 1), new VoxelEntry(1, 0, 0, 1)]),
        ]);
        var path = Path.Combine(Path.GetTempPath(), $"dispatch-{Guid.NewGuid():N}.vox");
        File.WriteAllBytes(path, VoxWriter.Write(scene));
        try
        {
            var verb = VerbDispatch.Find("vox")!;
            var stdout = new StringWriter();
            var code = verb(["inspect", path, "--mesh", "--json"], stdout, new StringWriter());

            Assert.Equal(0, code);
            var text = stdout.ToString();
            // Six quads with 4 vertices and 6 indices each give 24 and 36. Unmerged, the bar would
            // show 10 quads.
            Assert.Contains("\"mesh\":{\"vertices\":24,\"indices\":36,\"quads\":6}", text, StringComparison.Ordinal);
            // Split yields one piece more than there are matches, so this demands that both models
            // report 6 quads.
            Assert.Equal(2, text.Split("\"quads\":6").Length - 1);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
