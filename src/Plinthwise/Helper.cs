/*
 * Turns a range of bytes into characters by widening each byte, once the range is known to lie
 * inside the array.
 */
namespace Plinthwise;

/// <summary>Model extraction and small byte helpers.</summary>
internal static partial class Helper
{
    /// <summary>One character (code 0 to 255) per byte of the range.</summary>
    public static char[] GetCharArray(byte[] data, int startIndex, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Subtracting, rather than adding startIndex and length, cannot overflow: offset 2 with
        // length int.MaxValue on 10 bytes compares against 8 and is refused.
        if (startIndex < 0 || length < 0 || length > data.Length - startIndex)
        {
            throw new ArgumentOutOfRangeException(
                nameof(length),
                $"Cannot read {length} characters at offset {startIndex} of {data.Length} bytes. The file is truncated or one of its size fields is wrong.");
        }

        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            chars[i] = (char)data[startIndex + i];
        }

        return chars;
    }
}
