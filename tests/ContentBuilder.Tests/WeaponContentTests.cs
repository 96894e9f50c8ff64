/*
 * Checks the weapon models and icons, and the zlib compressor, against independent means. The
 * generators are run again and their bytes compared with both the shared build and the committed
 * files. The committed models are then read back and held against the README and some rules of
 * shape, and the committed icons are decoded and their pixels counted. The helpers at the end work
 * out the expected results without the builder's own code: a flood fill for hollow spaces, plain
 * CRC-32 and Adler-32 loops, and the runtime's decompressor.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.RegularExpressions;
using ContentBuilder.Icons;
using ContentBuilder.Weapons;
using Plinthwise;

namespace ContentBuilder.Tests;

public sealed partial class WeaponContentTests
{
    /// <summary>
    /// Turns cells into world units: 20 cells make one unit.
    /// </summary>
    private const double UnitsPerVoxel = 0.05;

    private static readonly string ContentRoot = RepositoryFolders.Content;

    /// <summary>The melee goods' display names, which name their model and icon files.</summary>
    private static readonly string[] Names =
        ["Pickaxe", "Axe", "BaseballBat", "Anvil", "Crowbar", "Ball", "Katana", "Chainsaw", "Sawblade", "BoxingMachine"];

    /// <summary>
    /// One icon case for each entry of Names. The boxing machine's glove is not among them, since
    /// it has a model but no icon.
    /// </summary>
    public static TheoryData<string> MeleeNames()
    {
        var names = new TheoryData<string>();
        foreach (string name in Names)
        {
            names.Add(name);
        }

        return names;
    }

    [Fact]
    public void WeaponGeneratorsReproduceTheCommittedFilesOnEveryRun()
    {
        // New generator instances, so their output is made afresh and not taken from the shared
        // build.
        IContentGenerator[] generators = [new WeaponModelGenerator(), new WeaponIconGenerator()];
        ContentFile[] first = [.. generators.SelectMany(g => g.Generate())];
        // The run's shared build made the same files once already.
        Dictionary<string, ContentFile> earlier = GeneratedContent.Files.ToDictionary(f => f.RelativePath, StringComparer.Ordinal);

        // 21 paths: ten models, the glove and ten icons. A file too many fails as surely as one
        // too few.
        string[] expected = [
            .. Names.Select(name => $"models/Weapons/{name}.vox"),
            "models/Weapons/BoxingMachineGlove.vox",
            .. Names.Select(name => $"images/Weapons/Images/{name}.png")];
        Assert.Equal(expected.Order(StringComparer.Ordinal), first.Select(f => f.RelativePath).Order(StringComparer.Ordinal));
        for (int i = 0; i < first.Length; i++)
        {
            // Differing bytes here mean that a generator depends on something that changes within
            // the process, such as state left from an earlier run.
            Assert.True(first[i].Bytes.AsSpan().SequenceEqual(earlier[first[i].RelativePath].Bytes), $"{first[i].RelativePath} changes between two runs in one process.");
            byte[] committed = File.ReadAllBytes(ContentPaths.Resolve(ContentRoot, first[i].RelativePath));
            Assert.True(committed.AsSpan().SequenceEqual(first[i].Bytes), $"{first[i].RelativePath} differs from a fresh build; run the content builder and commit its output.");
        }
    }

    /// <summary>
    /// The two numbers bound the longest side in world units: 0.9 to 1.3 for the pickaxe is about
    /// 18 to 26 cells.
    /// </summary>
    [Theory]
    [InlineData("Pickaxe", 0.9, 1.3)]
    [InlineData("Axe", 0.95, 1.25)]
    [InlineData("BaseballBat", 1.05, 1.35)]
    [InlineData("Anvil", 0.5, 0.7)]
    [InlineData("Crowbar", 0.75, 1.1)]
    [InlineData("Ball", 0.45, 0.8)]
    [InlineData("Katana", 1.0, 1.4)]
    [InlineData("Chainsaw", 0.9, 1.3)]
    [InlineData("Sawblade", 0.8, 1.2)]
    [InlineData("BoxingMachine", 1.4, 2.0)]
    [InlineData("BoxingMachineGlove", 0.3, 0.5)]
    public void WeaponModelLoadsSolidAtTheFiguresScaleWithItsReadmeSizeAndCount(string name, double minUnits, double maxUnits)
    {
        string file = $"Weapons/{name}.vox";
        // Exactly one README row may name the model; a missing or repeated row fails.
        Match row = Assert.Single(File.ReadLines(Path.Combine(ContentRoot, "models", "README.md")).Select(l => ModelRow().Match(l)), m => m.Success && m.Groups[1].Value == file);
        var size = new Vector3(Int(row.Groups[2]), Int(row.Groups[3]), Int(row.Groups[4]));

        IVoxFile vox = Plinthwise.Plinthwise.Read(Path.Combine(ContentRoot, "models", file), useBSA: false);
        IModel model = Assert.Single(vox.Models);
        Assert.Equal(name, model.Name);
        Assert.Equal(size, model.Size);
        Assert.Equal(Int(row.Groups[5]), model.Voxels.Count);

        double longest = Math.Max(size.X, Math.Max(size.Y, size.Z)) * UnitsPerVoxel;
        Assert.InRange(longest, minUnits, maxUnits);
        // A sealed hollow cannot be seen from outside, so the test asks for none.
        Assert.Equal(0, EnclosedEmptyCells(model));

        // Several colours, so wood, steel and paint read as materials rather than flat blocks.
        Assert.True(model.Voxels.Select(v => v.Color).Distinct().Count() >= 4, $"{name} uses fewer than four colours.");
    }

    [Fact]
    public void SawbladeIsAThinDiscAcrossXAndZ()
    {
        IModel blade = Assert.Single(Plinthwise.Plinthwise.Read(Path.Combine(ContentRoot, "models", "Weapons", "Sawblade.vox"), useBSA: false).Models);
        Assert.Equal(blade.Size.X, blade.Size.Z);
        // At most a fifth as thick as it is wide: a 20-cell disc may be 4 cells thick.
        Assert.True(blade.Size.Y * 5 <= blade.Size.X, $"The blade is {blade.Size.Y} cells thick for a {blade.Size.X}-cell disc.");

        // Round: the corners of the x-z square stay empty while the middle of each side is filled.
        int last = (int)blade.Size.X - 1;
        // Rounds down for an even width: 20 cells give last 19 and middle 9.
        int middle = last / 2;
        // Dropping Y projects the blade onto the x-z plane, so a pair missing here is empty at
        // every height.
        var cells = blade.Voxels.Select(v => ((int)v.Position.X, (int)v.Position.Z)).ToHashSet();
        Assert.DoesNotContain((0, 0), cells);
        Assert.DoesNotContain((last, last), cells);
        // One cell of slack at the edge lets the rim start in the first or second row.
        Assert.Contains(cells, c => c.Item1 == middle && c.Item2 <= 1);
        Assert.Contains(cells, c => c.Item1 >= last - 1 && c.Item2 == middle);
    }

    [Theory]
    [MemberData(nameof(MeleeNames))]
    public void IconIsA256SquareRgbaPngWithTransparentAirAroundAnOpaqueWeapon(string name)
    {
        byte[] file = File.ReadAllBytes(Path.Combine(ContentRoot, "images", "Weapons", "Images", name + ".png"));
        // Runs before decoding because the decoder does not enforce all of these rules.
        AssertPlainRgbaPngChunks(file);
        PngImage image = PngImage.Decode(file, name);
        (int width, int height) = (image.Width, image.Height);
        Assert.Equal((256, 256), (width, height));

        int opaque = 0;
        int transparent = 0;
        int onBorder = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                byte alpha = image.Alpha(x, y);
                // Partly transparent pixels, such as smoothed edges, count as neither opaque nor
                // transparent.
                opaque += alpha == 255 ? 1 : 0;
                transparent += alpha == 0 ? 1 : 0;
                // The outer four pixels on each side must be fully transparent; even a faint one
                // counts.
                if ((x < 4 || y < 4 || x >= width - 4 || y >= height - 4) && alpha != 0)
                {
                    onBorder++;
                }
            }
        }

        // Of 65536 pixels, at least 3277 must be opaque and, below, at least 13108 transparent.
        Assert.True(opaque > width * height / 20, $"{name} has only {opaque} opaque pixels.");
        Assert.True(transparent > width * height / 5, $"{name} has only {transparent} transparent pixels.");
        Assert.Equal(0, onBorder);
    }

    public static TheoryData<string, byte[]> DeflateInputs()
    {
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        var random = new Random(7);
        // Longer than 65535 bytes, the most one stored deflate block can hold, so data that does
        // not compress cannot fit in a single such block.
        var noise = new byte[70_000];
        random.NextBytes(noise);

        // A block repeated exactly one window apart, so matches reach the longest distance.
        var far = new byte[32768 + 600];
        // The bytes between the two copies stay zero, so the only far match is the repeated block.
        random.NextBytes(far.AsSpan(0, 600));
        far.AsSpan(0, 600).CopyTo(far.AsSpan(32768));

        // Deflate matches are 3 to 258 bytes long. The run of 262 can be coded as one literal, a
        // match of 258 and a last match of 3, which tests both limits.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [42] },
            { "two bytes", [1, 2] },
            { "long run", new byte[100_000] },
            { "run of 258 and a bit", [.. Enumerable.Repeat((byte)9, 262)] },
            { "short period", [.. Enumerable.Range(0, 5000).Select(i => (byte)(i % 7))] },
            { "noise", noise },
            { "window apart", far },
        };
    }

    [Theory]
    [MemberData(nameof(DeflateInputs))]
    public void ZlibStreamsInflateBackToTheirInput(string label, byte[] data)
    {
        byte[] packed = Zlib.Compress(data);
        Assert.True(Inflate(packed).AsSpan().SequenceEqual(data), $"The {label} case does not come back.");
        // A zlib stream ends with the big-endian Adler-32 of the uncompressed data, which is 1 for
        // empty input.
        Assert.Equal(Adler32(data), BinaryPrimitives.ReadUInt32BigEndian(packed.AsSpan(packed.Length - 4)));
    }

    /// <summary>Empty cells that no path of face-neighbouring empty cells joins to the outside of the model's box.</summary>
    private static int EnclosedEmptyCells(IModel model)
    {
        // One cell of air all round, so the outside is a single connected region.
        int sx = (int)model.Size.X + 2, sy = (int)model.Size.Y + 2, sz = (int)model.Size.Z + 2;
        var filled = new bool[sx * sy * sz];
        foreach (Plinthwise.Voxel voxel in model.Voxels)
        {
            // Shifted by one to make room for the layer of air.
            filled[Index((int)voxel.Position.X + 1, (int)voxel.Position.Y + 1, (int)voxel.Position.Z + 1)] = true;
        }

        var reached = new bool[filled.Length];
        var queue = new Queue<(int X, int Y, int Z)>();
        // The corner lies in the added air, so it is empty for any model that keeps within its
        // box.
        queue.Enqueue((0, 0, 0));
        reached[0] = true;
        (int, int, int)[] steps = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)];
        while (queue.Count > 0)
        {
            (int x, int y, int z) = queue.Dequeue();
            foreach ((int dx, int dy, int dz) in steps)
            {
                int nx = x + dx, ny = y + dy, nz = z + dz;
                // Checked before Index is called, because a coordinate outside the grid could map
                // to the index of some other cell.
                if (nx < 0 || ny < 0 || nz < 0 || nx >= sx || ny >= sy || nz >= sz)
                {
                    continue;
                }

                int n = Index(nx, ny, nz);
                if (!filled[n] && !reached[n])
                {
                    // Marked when queued, not when taken out, so a cell enters the queue only
                    // once.
                    reached[n] = true;
                    queue.Enqueue((nx, ny, nz));
                }
            }
        }

        // Neither filled nor reached means sealed in. A 3 x 3 x 3 cube with only its centre empty
        // gives 1.
        return Enumerable.Range(0, filled.Length).Count(i => !filled[i] && !reached[i]);

        int Index(int x, int y, int z) => x + (sx * (y + (sy * z)));
    }

    /// <summary>
    /// What the decoder lets pass but other readers refuse: every chunk's CRC must be right, the
    /// header must say 8-bit RGBA without interlacing, and the file must end with IEND.
    /// </summary>
    private static void AssertPlainRgbaPngChunks(byte[] file)
    {
        bool ended = false;
        // The first chunk starts after the 8-byte PNG signature.
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // The CRC covers the type and the data but not the length field, hence length + 4
            // bytes from the type on.
            Assert.Equal(BitwiseCrc32(file.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                // Width and height take the first 8 data bytes. Then come bit depth 8, colour type
                // 6 (RGBA), and zeros for compression, filter and interlace.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, file.AsSpan(at + 16, 5).ToArray());
            }

            // Overwritten by each chunk, so it ends up true only if IEND is the last one.
            ended = type == "IEND";
            // Length, type and CRC take 4 bytes each around the data: the 13-byte IHDR moves on by
            // 25.
            at += 12 + length;
        }

        Assert.True(ended, "No IEND chunk at the end.");
    }

    private static byte[] Inflate(byte[] zlib)
    {
        using var input = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>CRC-32 one bit at a time, independent of the writer's table.</summary>
    private static uint BitwiseCrc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
                // applied only when a one is shifted out.
                crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }

    private static uint Adler32(ReadOnlySpan<byte> bytes)
    {
        // The first sum starts at 1 and the second at 0. A single byte 42 makes both 43, giving
        // 0x002B002B.
        long a = 1, b = 0;
        foreach (byte value in bytes)
        {
            a = (a + value) % 65521;
            b = (b + a) % 65521;
        }

        // Both sums stay below 65521, so each fits its 16 bits and the cast loses nothing.
        return (uint)((b << 16) | a);
    }

    private static int Int(Group group) => int.Parse(group.Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The path is relative to the models folder, as in "Weapons/Axe.vox"; then come three sizes
    /// and the voxel count.
    /// </summary>
    [GeneratedRegex(@"^\| (\S+\.vox) \| (\d+) x (\d+) x (\d+) \| (\d+) \|")]
    private static partial Regex ModelRow();
}
