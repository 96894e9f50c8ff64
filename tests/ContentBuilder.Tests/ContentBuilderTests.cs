/*
 * Checks the content builder through its command line entry, and its WAV writer and portable maths
 * directly. The build tests compare a fresh build with the committed content in both directions,
 * while the model and sound tests hold the committed files against the tables in their README
 * files. Full builds take their files from GeneratedContent, so the generators run once for those
 * calls. xUnit makes a new instance of the class for each test case and disposes it afterwards, so
 * each case that writes files has its own scratch folder.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using ContentBuilder.Audio;
using Plinthwise;

namespace ContentBuilder.Tests;

public sealed partial class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// The committed content. Tests that damage files do so on a copy in Scratch.
    /// </summary>
    private static readonly string ContentRoot = RepositoryFolders.Content;

    private readonly TempFolder temp = new();

    private string Scratch => temp["content"];

    public void Dispose() => temp.Dispose();

    [Fact]
    public void FreshBuildReproducesTheCommittedContentByteForByte()
    {
        // The lambda puts off the shared generation until the builder asks for the files.
        Assert.Equal(Program.Success, Program.Run(["--out", Scratch], TextWriter.Null, TextWriter.Null, () => GeneratedContent.Files));

        string[] built = [.. Directory.EnumerateFiles(Scratch, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
        // An empty build would otherwise pass, as the loop below would compare nothing.
        Assert.NotEmpty(built);
        foreach (string path in built)
        {
            string relative = Path.GetRelativePath(Scratch, path);
            string committed = Path.Combine(ContentRoot, relative);
            Assert.True(File.Exists(committed), $"{relative} is built but not committed; run the content builder and commit its output.");
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{relative} differs from a fresh build; run the content builder and commit its output.");
        }

        // Nothing stale either: the builder-owned folders hold only what it writes.
        var writer = new StringWriter();
        Assert.Equal(Program.Success, Program.Run(["--check", "--out", ContentRoot], TextWriter.Null, writer, () => GeneratedContent.Files));
        Assert.Equal(string.Empty, writer.ToString());
    }

    [Fact]
    public void CheckListsChangedMissingAndStaleFilesAndFails()
    {
        // Starting from a full copy leaves the three edits below as the differences, provided the
        // committed content is up to date.
        CopyDirectory(ContentRoot, Scratch);
        // One more byte at the end is enough to count as changed; the file still exists under its
        // name.
        File.AppendAllText(Path.Combine(Scratch, "sounds", "Blood1.wav"), "x");
        File.Delete(Path.Combine(Scratch, "models", "Props", "crate.vox"));
        File.WriteAllText(Path.Combine(Scratch, "sounds", "Leftover.wav"), "old");
        var errors = new StringWriter();

        int code = Program.Run(["--check", "--out", Scratch], TextWriter.Null, errors, () => GeneratedContent.Files);

        Assert.Equal(Program.ContentDiffers, code);
        string report = errors.ToString();
        Assert.Contains("sounds/Blood1.wav (changed)", report, StringComparison.Ordinal);
        Assert.Contains("models/Props/crate.vox (missing)", report, StringComparison.Ordinal);
        // The bracket stays open because the report may say more after the word stale.
        Assert.Contains("sounds/Leftover.wav (stale", report, StringComparison.Ordinal);
        // An untouched neighbour must not be listed, so a check that reports everything fails
        // here.
        Assert.DoesNotContain("Blood2", report, StringComparison.Ordinal);
    }

    /// <summary>
    /// One case gives --out without its folder, the other an option that must be refused; both have
    /// to return BadArguments and print the usage to the error writer.
    /// </summary>
    [Theory]
    [InlineData("--out")]
    [InlineData("--force")]
    public void BadArgumentsPrintUsage(string argument)
    {
        var errors = new StringWriter();
        Assert.Equal(Program.BadArguments, Program.Run([argument], TextWriter.Null, errors));
        Assert.Contains("usage:", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryModelLoadsThroughTheReaderWithTheSizeAndCountOfTheReadme()
    {
        string modelsRoot = Path.Combine(ContentRoot, "models");
        List<(string File, int X, int Y, int Z, int Count)> rows = [.. ReadmeRows(Path.Combine(modelsRoot, "README.md"), ModelRow())
            .Select(m => (m.Groups[1].Value, Int(m.Groups[2]), Int(m.Groups[3]), Int(m.Groups[4]), Int(m.Groups[5])))];

        // The README writes paths with forward slashes, so Windows separators are replaced before
        // comparing.
        string[] onDisk = [.. Directory.EnumerateFiles(modelsRoot, "*.vox", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(modelsRoot, p).Replace('\\', '/')).Order(StringComparer.Ordinal)];
        // Comparing the sorted lists catches a model without a row, a row without a model and a
        // row given twice.
        Assert.Equal(onDisk, rows.Select(r => r.File).Order(StringComparer.Ordinal));

        int figureVoxels = 0;
        foreach ((string file, int x, int y, int z, int count) in rows)
        {
            IVoxFile vox = Plinthwise.Plinthwise.Read(Path.Combine(modelsRoot, file), useBSA: false);
            IModel model = Assert.Single(vox.Models);
            Assert.Equal(Path.GetFileNameWithoutExtension(file), model.Name);
            // Exact comparison works because whole numbers this small have exact float values.
            Assert.Equal(new System.Numerics.Vector3(x, y, z), model.Size);
            Assert.Equal(count, model.Voxels.Count);
            Assert.All(model.Voxels, v => Assert.Equal(255f, v.Color.W));
            // Two voxels in one cell would make the distinct count smaller than the total.
            Assert.Equal(count, model.Voxels.Select(v => v.Position).Distinct().Count());
            if (file.StartsWith("Figure/", StringComparison.Ordinal))
            {
                figureVoxels += count;
            }
        }

        // Bounds the sum over all Figure models, not each one; it also fails when no Figure row
        // was read.
        Assert.InRange(figureVoxels, 2000, 8000);
    }

    [Fact]
    public void EverySoundIsAnUnclippedPcmWaveOfTheReadmeLength()
    {
        string soundsRoot = Path.Combine(ContentRoot, "sounds");
        List<(string Name, double Seconds)> rows = [.. ReadmeRows(Path.Combine(soundsRoot, "README.md"), SoundRow())
            .Select(m => (m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];
        // Keeps the comparison below from passing on two empty lists.
        Assert.Contains(rows, r => r.Name == "Destruction1");
        Assert.Equal(
            Directory.EnumerateFiles(soundsRoot, "*.wav").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal),
            rows.Select(r => r.Name).Order(StringComparer.Ordinal));

        foreach ((string name, double seconds) in rows)
        {
            (int rate, short[] samples) = ReadMonoPcm16(File.ReadAllBytes(Path.Combine(soundsRoot, name + ".wav")), name);
            Assert.True(rate is 44100 or 22050, $"{name} is at {rate} Hz.");
            // Compared to two decimals: 22050 samples at 44100 Hz give 0.50 seconds.
            Assert.Equal(seconds, (double)samples.Length / rate, 2);
            // Widened to int first, because Math.Abs throws on the short value -32768.
            int peak = samples.Max(s => Math.Abs((int)s));
            // The lower bound rules out near silence. The upper one is 32766, so a sample at
            // either end of the 16-bit range counts as clipped.
            Assert.InRange(peak, 1000, short.MaxValue - 1);
        }
    }

    [Fact]
    public void MusicLoopsWithoutAClickAtTheSeam()
    {
        (_, short[] music) = ReadMonoPcm16(File.ReadAllBytes(Path.Combine(ContentRoot, "sounds", "Music.wav")), "Music");
        int largestStep = 0;
        for (int i = 1; i < music.Length; i++)
        {
            // Subtracting two shorts gives an int, so a swing across the whole range does not
            // overflow.
            largestStep = Math.Max(largestStep, Math.Abs(music[i] - music[i - 1]));
        }

        // When the track repeats, the first sample follows the last, so this is the step heard at
        // the loop point.
        int seam = Math.Abs(music[0] - music[^1]);
        Assert.True(seam <= largestStep / 2, $"The loop jumps by {seam} from its last sample to its first; the largest step inside is {largestStep}.");
    }

    /// <summary>
    /// Values scale by 32767 and are clipped after that: 0.5 gives 16383.5 and rounds to 16384,
    /// -1.0 gives -32767, and only something beyond it, such as -3.0, reaches -32768.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 16384)]
    [InlineData(1.0, 32767)]
    [InlineData(-1.0, -32767)]
    [InlineData(3.0, 32767)]
    [InlineData(-3.0, -32768)]
    public void WavSamplesRoundAndClipInsteadOfWrapping(double value, short expected) =>
        Assert.Equal(expected, WavWriter.Quantize(value));

    [Fact]
    public void WavWriterHeaderDescribesTheData()
    {
        // Four 16-bit samples make 8 data bytes behind the 44-byte header, as two stereo frames.
        byte[] file = WavWriter.Write([0.25, -0.25, 0.5, -0.5], 8000, channels: 2);
        Assert.Equal(44 + 8, file.Length);
        // The RIFF size leaves out its own tag and size field, 8 bytes together.
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        // Bytes per second: 8000 frames of two channels with two bytes each.
        Assert.Equal(8000 * 4, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        // Three samples cannot fill whole stereo frames.
        Assert.Throws<ArgumentException>(() => WavWriter.Write([0.1, 0.2, 0.3], 8000, channels: 2));
    }

    [Theory]
    [InlineData(-40.0)]
    [InlineData(-3.0)]
    [InlineData(-1e-9)]
    [InlineData(0.7)]
    [InlineData(Math.PI / 2)]
    [InlineData(12.345)]
    [InlineData(1000.25)]
    public void PortableMathAgreesWithTheRuntime(double x)
    {
        Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-12);
        Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-12);
        // Without the clamp, 1000.25 would overflow Exp to infinity and the ratio would be NaN.
        double e = Math.Clamp(x, -50, 50);
        // A ratio tests relative error; near e to the 50th an absolute tolerance this small would
        // mean nothing.
        Assert.Equal(1.0, DetMath.Exp(e) / Math.Exp(e), 1e-13);
        // Log needs a positive argument; the offset keeps inputs near zero away from its pole.
        double positive = Math.Abs(x) + 1e-3;
        Assert.Equal(Math.Log(positive), DetMath.Log(positive), 1e-12);
    }

    /// <summary>
    /// Lines that do not match, such as headings and prose, are dropped silently. A misspelt row is
    /// dropped too and then shows up as a file without a row.
    /// </summary>
    private static IEnumerable<Match> ReadmeRows(string path, Regex row) =>
        File.ReadLines(path).Select(line => row.Match(line)).Where(m => m.Success);

    private static int Int(Group group) => int.Parse(group.Value, CultureInfo.InvariantCulture);

    /// <summary>The rate and samples of a 16-bit mono PCM file laid out as RIFF, "fmt ", "data".</summary>
    private static (int Rate, short[] Samples) ReadMonoPcm16(byte[] file, string name)
    {
        Assert.True(file.AsSpan(0, 4).SequenceEqual("RIFF"u8) && file.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{name} is not a RIFF WAVE file.");
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        // With "data" at byte 36 the format chunk has its plain 16-byte body and no other chunk
        // stands between them.
        Assert.True(file.AsSpan(12, 4).SequenceEqual("fmt "u8) && file.AsSpan(36, 4).SequenceEqual("data"u8), $"{name} does not have the plain chunk layout.");
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40));
        // The samples must run to the end of the file, so a trailing chunk fails.
        Assert.Equal(file.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + (2 * i)));
        }

        return (rate, samples);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy does not overwrite, so the target folder must not hold these files yet.
            File.Copy(path, target);
        }
    }

    /// <summary>
    /// Captures path, three sizes and voxel count, as in "| Props/crate.vox | 8 x 8 x 8 | 512 |".
    /// Further columns may follow.
    /// </summary>
    [GeneratedRegex(@"^\| (\S+\.vox) \| (\d+) x (\d+) x (\d+) \| (\d+) \|")]
    private static partial Regex ModelRow();

    /// <summary>
    /// Captures name and seconds and skips the column between; the row must end after the seconds.
    /// </summary>
    [GeneratedRegex(@"^\| (\w+) \| [^|]+ \| ([\d.]+) s \|$")]
    private static partial Regex SoundRow();
}
