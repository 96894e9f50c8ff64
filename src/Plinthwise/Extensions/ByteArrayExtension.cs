namespace Plinthwise;

/// <summary>Copies of byte ranges, checked against the array's bounds.</summary>
internal static class ByteArrayExtension
{
    /// <summary>A copy of <paramref name="length"/> bytes from <paramref name="startIndex"/>; throws <see cref="ArgumentOutOfRangeException"/> when the range leaves the array.</summary>
    public static byte[] GetRange(this byte[] data, int startIndex, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (startIndex < 0 || startIndex > data.Length)
        {
            throw new ArgumentOutOfRangeException(
                nameof(startIndex),
                $"Start index {startIndex} lies outside the {data.Length} bytes of the data.");
        }

        if (length < 0 || length > data.Length - startIndex)
        {
            throw new ArgumentOutOfRangeException(
                nameof(length),
                $"Cannot copy {length} bytes from offset {startIndex}: only {data.Length - startIndex} remain. The file is truncated or one of its size fields is wrong.");
        }

        return data.AsSpan(startIndex, length).ToArray();
    }

    /// <summary>A copy of the bytes from <paramref name="startIndex"/> to the end.</summary>
    public static byte[] GetRange(this byte[] data, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.GetRange(startIndex, data.Length - Math.Clamp(startIndex, 0, data.Length));
    }
}
