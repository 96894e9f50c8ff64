using Plinthwise.Writer;

namespace ContentBuilder.Models;

/// <summary>A box of cells to paint a model into; 0 is an empty cell, anything else a colour index.</summary>
internal sealed class VoxelCanvas
{
    private readonly byte[] cells;

    public VoxelCanvas(int sizeX, int sizeY, int sizeZ)
    {
        if (sizeX is < 1 or > VoxWriter.MaxModelSize || sizeY is < 1 or > VoxWriter.MaxModelSize || sizeZ is < 1 or > VoxWriter.MaxModelSize)
        {
            throw new ArgumentOutOfRangeException(nameof(sizeX), $"A model is 1 to {VoxWriter.MaxModelSize} cells along each axis, not {sizeX} x {sizeY} x {sizeZ}.");
        }

        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        cells = new byte[sizeX * sizeY * sizeZ];
    }

    public int SizeX { get; }

    public int SizeY { get; }

    public int SizeZ { get; }

    public Int3 Size => new(SizeX, SizeY, SizeZ);

    /// <summary>The colour index of a cell, 0 when empty or outside the box.</summary>
    public byte this[int x, int y, int z]
    {
        get => Contains(x, y, z) ? cells[Index(x, y, z)] : (byte)0;
        set
        {
            if (!Contains(x, y, z))
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}, {z}) is outside the {SizeX} x {SizeY} x {SizeZ} model.");
            }

            cells[Index(x, y, z)] = value;
        }
    }

    /// <summary>Number of filled cells.</summary>
    public int Count => cells.Count(c => c != 0);

    public bool Contains(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < SizeX && y < SizeY && z < SizeZ;

    /// <summary>Fills every cell of the box from <paramref name="min"/> to <paramref name="max"/> (both included) with the material.</summary>
    public void Fill(Int3 min, Int3 max, Material material) => Fill(min, max, material.At);

    /// <summary>Fills every cell of the box with the colour <paramref name="colorAt"/> gives it; a 0 leaves the cell as it was.</summary>
    public void Fill(Int3 min, Int3 max, Func<int, int, int, byte> colorAt)
    {
        ArgumentNullException.ThrowIfNull(colorAt);
        for (int z = min.Z; z <= max.Z; z++)
        {
            for (int y = min.Y; y <= max.Y; y++)
            {
                for (int x = min.X; x <= max.X; x++)
                {
                    byte color = colorAt(x, y, z);
                    if (color != 0)
                    {
                        this[x, y, z] = color;
                    }
                }
            }
        }
    }

    /// <summary>Sets one cell to the material's shade for it.</summary>
    public void Set(int x, int y, int z, Material material) => this[x, y, z] = material.At(x, y, z);

    /// <summary>Recolours filled cells only, leaving empty ones empty.</summary>
    public void Paint(Func<int, int, int, byte, byte> recolor)
    {
        ArgumentNullException.ThrowIfNull(recolor);
        for (int z = 0; z < SizeZ; z++)
        {
            for (int y = 0; y < SizeY; y++)
            {
                for (int x = 0; x < SizeX; x++)
                {
                    int i = Index(x, y, z);
                    if (cells[i] != 0)
                    {
                        cells[i] = recolor(x, y, z, cells[i]);
                    }
                }
            }
        }
    }

    /// <summary>A copy flipped along x: the left part from the right one.</summary>
    public VoxelCanvas MirrorX()
    {
        var mirror = new VoxelCanvas(SizeX, SizeY, SizeZ);
        for (int z = 0; z < SizeZ; z++)
        {
            for (int y = 0; y < SizeY; y++)
            {
                for (int x = 0; x < SizeX; x++)
                {
                    mirror.cells[mirror.Index(SizeX - 1 - x, y, z)] = cells[Index(x, y, z)];
                }
            }
        }

        return mirror;
    }

    /// <summary>The filled cells in z, y, x order, as the writer takes them.</summary>
    public VoxSceneModel ToSceneModel(string name)
    {
        var voxels = new List<VoxelEntry>();
        for (int z = 0; z < SizeZ; z++)
        {
            for (int y = 0; y < SizeY; y++)
            {
                for (int x = 0; x < SizeX; x++)
                {
                    byte color = cells[Index(x, y, z)];
                    if (color != 0)
                    {
                        voxels.Add(new VoxelEntry((byte)x, (byte)y, (byte)z, color));
                    }
                }
            }
        }

        return new VoxSceneModel(Size, voxels, Int3.Zero, name);
    }

    private int Index(int x, int y, int z) => x + (SizeX * (y + (SizeY * z)));
}
