/*
 * Produces the sound bytes the audio tests feed to AudioClip. Wav writes a whole RIFF file and can
 * be told to write header values that do not fit the data; Clip wraps it to give a silent clip of
 * a chosen length. OggPage makes single pages, which callers join into a file, and VorbisIdHeader
 * makes the body of a stream's first page.
 */
using System.Buffers.Binary;

namespace Shatterdoll.Engine.Tests.Audio;

/// <summary>Builds small WAV and Ogg files byte by byte, so tests control every header field.</summary>
internal static class SoundFiles
{
    /// <summary>A WAV file; formatTag 1 PCM, 3 float, 0xFFFE extensible (then subFormat is the real tag).</summary>
    public static byte[] Wav(int channels, int rate, int bits, byte[] data, ushort formatTag = 1, ushort subFormat = 1, uint? declaredDataSize = null, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, which is only known once everything is written and is
        // patched in at offset 4 below.
        w.Write(0u);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk before fmt: readers must skip it with its pad byte.
            w.Write("LIST"u8);
            w.Write(3u);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }

        w.Write("fmt "u8);
        var extensible = formatTag == 0xFFFE;
        // The extension adds 2 + 2 + 4 + 2 + 14 = 24 bytes to the plain 16. This size must match
        // what is written below, or readers look for the next chunk in the wrong place.
        w.Write(extensible ? 40u : 16u);
        w.Write(formatTag);
        w.Write((ushort)channels);
        w.Write((uint)rate);
        w.Write((uint)(rate * channels * bits / 8));
        // Integer division: 4-bit mono gives a block size of 0 and 12-bit mono gives 1.
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // Length of the extension after this field: 2 + 4 + 2 + 14 = 22.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(3u);
            w.Write(subFormat);
            // The subformat is a 16-byte GUID. Its first two bytes are the tag just written, and
            // these are the rest, left at zero.
            w.Write(new byte[14]);
        }

        w.Write("data"u8);
        // A declared size replaces the true one only in the header; the data itself is written in
        // full.
        w.Write(declaredDataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the id and the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        }

        return b;
    }

    /// <summary>A mono 16-bit WAV clip of the given seconds.</summary>
    public static AudioClip Clip(string name, float seconds, int rate = 1000) =>
        AudioClip.FromBytes(name, Wav(1, rate, 16, new byte[(int)(seconds * rate) * 2]));

    /// <summary>One Ogg page: header, one segment table entry per 255 bytes, body.</summary>
    public static byte[] OggPage(uint serial, uint sequence, long granule, byte[] body, byte headerType = 0)
    {
        // The segment table ends a packet with an entry below 255. A body of 300 gives 255 and 45,
        // a body of 255 gives 255 and 0, and an empty one gives a single 0. The count must fit in
        // one byte, so a body may have at most 65024 bytes.
        var lacing = new List<byte>();
        var left = body.Length;
        do
        {
            var n = Math.Min(255, left);
            lacing.Add((byte)n);
            left -= n;
            if (n < 255)
            {
                break;
            }
        }
        while (true);

        // The fixed header takes 27 bytes, followed by the table and then the body. Fields not set
        // here stay zero, among them the checksum at 22 to 25, so the pages suit only a reader
        // that does not verify it.
        var page = new byte[27 + lacing.Count + body.Length];
        "OggS"u8.CopyTo(page);
        page[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)lacing.Count;
        lacing.ToArray().CopyTo(page, 27);
        body.CopyTo(page, 27 + lacing.Count);
        return page;
    }

    public static byte[] VorbisIdHeader(byte channels, uint rate)
    {
        // Fields not set below, such as the version and the bitrates, stay zero.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = channels;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), rate);
        id[28] = 0xB8;
        id[29] = 1;
        return id;
    }
}
