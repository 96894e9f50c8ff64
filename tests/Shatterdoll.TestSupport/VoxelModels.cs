using Plinthwise.Writer;

namespace Shatterdoll.TestSupport;

/// <summary>Small .vox files written with the project's own writer.</summary>
public static class VoxelModels
{
    /// <summary>A solid box; colour index 1 + (x + y + z) % 3 so neighbouring cells differ.</summary>
    public static VoxSceneModel Box(int x, int y, int z) => Cells(x, y, z, Every(x, y, z));

    /// <summary>A model of the given size with exactly these cells solid, each with colour index ci.</summary>
    public static VoxSceneModel Cells(int x, int y, int z, IEnumerable<(int X, int Y, int Z, int Ci)> cells) =>
        new(new Int3(x, y, z), cells.Select(c => new VoxelEntry((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.Ci)).ToList());

    public static byte[] File(params VoxSceneModel[] models) => VoxWriter.Write(new VoxScene(models));

    private static IEnumerable<(int, int, int, int)> Every(int sx, int sy, int sz)
    {
        for (var z = 0; z < sz; z++)
        {
            for (var y = 0; y < sy; y++)
            {
                for (var x = 0; x < sx; x++)
                {
                    yield return (x, y, z, 1 + ((x + y + z) % 3));
                }
            }
        }
    }
}
