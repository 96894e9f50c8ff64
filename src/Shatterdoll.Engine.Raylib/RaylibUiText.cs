using System.Text;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Zero-terminated UTF-8 copies of the label texts drawn this frame, so drawing the same text
/// frame after frame converts it once. Texts not drawn in a frame are dropped after it.
/// </summary>
internal sealed class RaylibUiText
{
    private Dictionary<string, byte[]> current = new(ReferenceEqualityComparer.Instance);
    private Dictionary<string, byte[]> previous = new(ReferenceEqualityComparer.Instance);

    public byte[] Utf8(string text)
    {
        if (current.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (!previous.Remove(text, out bytes))
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
        }

        current[text] = bytes;
        return bytes;
    }

    /// <summary>Called after each frame's drawing.</summary>
    public void EndFrame()
    {
        (previous, current) = (current, previous);
        current.Clear();
    }
}
