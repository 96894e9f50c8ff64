/*
 * Checks how AudioClip turns WAV and Ogg bytes or raw samples into a clip, which input it refuses,
 * and how it finds clips by name. Most input is built in memory with SoundFiles, and the clip's
 * format, frame count, rate and length are compared with numbers worked out by hand. Samples
 * counts frames, so a stereo pair counts as one, while ReadSamples returns the interleaved values
 * of all channels. Only the loading test goes through the disk, using a temporary content folder.
 */
using System.Buffers.Binary;

namespace Shatterdoll.Engine.Tests.Audio;

public class AudioClipTests
{
    public static TheoryData<string, byte[], int, float[]> Formats()
    {
        // Two samples of four bytes each, so the second is written at byte offset 4; the 32-bit
        // integer buffer below is laid out the same way.
        var f32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f32, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(f32.AsSpan(4), -1f);
        var i32 = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(i32, int.MinValue);
        // 1 << 30 is half of 2^31, the full scale of a 32-bit sample, so it reads as 0.5.
        BinaryPrimitives.WriteInt32LittleEndian(i32.AsSpan(4), 1 << 30);
        // Integer samples are divided by the size of their negative full scale. 8-bit WAV data is
        // unsigned around 128, so 255 gives (255 - 128) / 128 = 127/128 and 192 gives 64/128 =
        // 0.5. The 24-bit bytes FF FF 3F are little-endian 0x3FFFFF = 4194303, one step below half
        // of 8388608. The stereo row holds four values but only 2 frames.
        return new TheoryData<string, byte[], int, float[]>
        {
            { "pcm8", SoundFiles.Wav(1, 8000, 8, [0, 128, 255, 192]), 4, [-1f, 0f, 127f / 128f, 0.5f] },
            { "pcm16 stereo", SoundFiles.Wav(2, 44100, 16, SoundFiles.Pcm16(short.MinValue, 16384, 0, -16384)), 2, [-1f, 0.5f, 0f, -0.5f] },
            { "pcm24", SoundFiles.Wav(1, 48000, 24, [0x00, 0x00, 0x80, 0xFF, 0xFF, 0x3F]), 2, [-1f, 0.5f - (1f / 8388608f)] },
            { "pcm32", SoundFiles.Wav(1, 48000, 32, i32), 2, [-1f, 0.5f] },
            { "float32", SoundFiles.Wav(1, 22050, 32, f32, formatTag: 3), 2, [0.5f, -1f] },
            { "extensible float", SoundFiles.Wav(1, 22050, 32, f32, formatTag: 0xFFFE, subFormat: 3), 2, [0.5f, -1f] },
            { "chunk before fmt", SoundFiles.Wav(1, 8000, 16, SoundFiles.Pcm16(0, 0, 0), extraChunk: true), 3, [0f, 0f, 0f] },
        };
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_formats_give_frames_and_samples(string name, byte[] file, int frames, float[] expected)
    {
        var clip = AudioClip.FromBytes(name, file);

        Assert.Equal(AudioClipFormat.Wav, clip.Format);
        Assert.Equal(frames, clip.Samples);
        Assert.Equal(frames / (float)clip.SampleRate, clip.Length, 6);
        // Compares exactly, without a tolerance, which works because each expected value is a
        // fraction a float can hold.
        Assert.Equal(expected, clip.ReadSamples());
    }

    [Fact]
    public void Wav_length_is_frames_over_rate()
    {
        // A stereo 16-bit frame takes 2 * 2 = 4 bytes, so 44100 * 4 bytes are 44100 frames, or one
        // second.
        var clip = AudioClip.FromBytes("one second", SoundFiles.Wav(2, 44100, 16, new byte[44100 * 4]));

        Assert.Equal((2, 44100, 44100L), (clip.Channels, clip.SampleRate, clip.Samples));
        Assert.Equal(1f, clip.Length, 6);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(1000u)]
    public void A_data_size_beyond_the_file_keeps_the_frames_that_are_there(uint declared)
    {
        // 201 bytes hold 100 whole 16-bit frames and one spare byte, which must be dropped. The
        // frame count has to come from the bytes present, whether the header declares 0, the
        // largest uint or 1000.
        var clip = AudioClip.FromBytes("cut", SoundFiles.Wav(1, 1000, 16, new byte[201], declaredDataSize: declared));

        Assert.Equal(100, clip.Samples);
    }

    /// <summary>
    /// Matches only a telling fragment of each message, so the wording around it may change but the
    /// reason must stay in it.
    /// </summary>
    [Fact]
    public void Wav_that_cannot_be_played_is_refused_with_the_reason()
    {
        Assert.Contains("format 2", Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("adpcm", SoundFiles.Wav(1, 8000, 4, [1, 2], formatTag: 2))).Message);
        Assert.Contains("12-bit", Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("odd", SoundFiles.Wav(1, 8000, 12, [1, 2, 3]))).Message);
        Assert.Contains("0 channels", Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("none", SoundFiles.Wav(0, 8000, 16, [1, 2]))).Message);

        // With a plain 16-byte fmt chunk the headers take 12 + 8 + 16 = 36 bytes, so offset 36 is
        // where the "data" id stands. Overwriting it leaves a well-formed file whose last chunk is
        // unknown.
        var noData = SoundFiles.Wav(1, 8000, 16, []);
        "junk"u8.CopyTo(noData.AsSpan(36));
        Assert.Contains("no data chunk", Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("nodata", noData)).Message);
        Assert.Contains("neither", Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("text", "hello world!"u8.ToArray())).Message);
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_granule_of_the_first_stream()
    {
        // Stream 7 comes first and sets the length. Its granule of -1 marks a page on which no
        // packet ends, and the 999999 belongs to stream 9, so neither may count. The last granule
        // of stream 7 is 66150, and 66150 / 44100 = 1.5 seconds. The bytes after the last page
        // must not disturb the search.
        var file = Concat(
            SoundFiles.OggPage(7, 0, 0, SoundFiles.VorbisIdHeader(2, 44100), headerType: 2),
            SoundFiles.OggPage(7, 1, -1, new byte[300]),
            SoundFiles.OggPage(9, 0, 999_999, new byte[10]),
            SoundFiles.OggPage(7, 2, 44100, new byte[40]),
            SoundFiles.OggPage(7, 3, 66150, new byte[40], headerType: 4),
            "trailing garbage"u8.ToArray());

        var clip = AudioClip.FromBytes("music", file);

        Assert.Equal(AudioClipFormat.OggVorbis, clip.Format);
        Assert.Equal((2, 44100, 66150L), (clip.Channels, clip.SampleRate, clip.Samples));
        Assert.Equal(1.5f, clip.Length, 6);
        Assert.Equal(".ogg", clip.FileType);
        // Ogg clips give their length from the page headers alone; asking for decoded samples
        // throws.
        Assert.Throws<NotSupportedException>(clip.ReadSamples);
    }

    [Fact]
    public void Ogg_without_vorbis_is_refused()
    {
        var opus = new byte[19];
        "OpusHead"u8.CopyTo(opus);
        var opusFile = SoundFiles.OggPage(1, 0, 0, [.. opus, .. new byte[20]]);

        Assert.Contains("Opus", Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("opus", opusFile)).Message);
        // Six bytes carry the Ogg signature but stop short of the 27-byte fixed page header.
        Assert.Contains("truncated", Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("cut", "OggS\0\0"u8.ToArray())).Message);
    }

    [Fact]
    public void Created_clips_round_trip_their_samples()
    {
        // Four interleaved values over two channels make 2 frames; the three values further down
        // cannot be split into whole frames and are refused.
        float[] samples = [0f, 0.25f, -0.25f, 1f];

        var clip = AudioClip.Create("beep", samples, channels: 2, sampleRate: 8000);

        Assert.Equal(2, clip.Samples);
        Assert.Equal(samples, clip.ReadSamples());
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", [0f, 0f, 0f], 2, 8000));
    }

    [Fact]
    public void Load_finds_clips_by_loose_names_and_reuses_them()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["sounds"]);
        // 500 bytes are 250 mono 16-bit frames, which last 0.25 seconds at 1000 Hz.
        File.WriteAllBytes(folder["sounds/Explosion.wav"], SoundFiles.Wav(1, 1000, 16, new byte[500]));
        // Declared after the folder, so it is disposed first and the content root is released
        // before the folder goes away.
        using var content = new PackedFilesScope(folder.FullPath);

        var a = AudioClip.Load("Explosion");
        var b = AudioClip.Load("sounds/Explosion.wav");

        // Both spellings must lead to the same instance, not to two equal clips, and the name is
        // the bare file name.
        Assert.Same(a, b);
        Assert.Equal("Explosion", a.Name);
        Assert.Equal(0.25f, a.Length, 6);
        // A missing clip is null from TryLoad but an exception from Load.
        Assert.Null(AudioClip.TryLoad("Missing"));
        Assert.Throws<FileNotFoundException>(() => AudioClip.Load("Missing"));
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
