/*
 * Decodes a node's name, hidden flag, linked ids and frames while it is being constructed. The
 * base constructor first reads the node id and attributes, then the shared Parser supplies the
 * remaining fields, so the reads must stay in content order. Each frame is a dictionary of text
 * values that ReadFrame turns into a rotation byte and a translation.
 */
using System.Globalization;
using System.Numerics;

namespace Plinthwise;

/// <summary>An nTRN chunk.</summary>
internal sealed class TransformNodeChunk : NodeChunk, ITransformNodeChunk
{
    private readonly Frame[] frames;

    internal TransformNodeChunk(ChunkType type, byte[] content, IChunk[] children, int totalBytes)
        : base(type, content, children, totalBytes)
    {
        Name = Attributes.TryGetValue("_name", out string? name) ? name : null;
        // Only the exact text "1" hides the node; a missing key or other text leaves it visible.
        IsHidden = Attributes.TryGetValue("_hidden", out string? hidden) && hidden == "1";
        ChildNodeId = Parser.ParseInt32();
        ReservedId = Parser.ParseInt32();
        LayerId = Parser.ParseInt32();

        // A frame is at least its dictionary's count.
        int count = Parser.ParseCount(4, "Frame");
        frames = new Frame[count];
        for (int i = 0; i < count; i++)
        {
            frames[i] = ReadFrame(Parser.ParseDictionary());
        }
    }

    public string? Name { get; }

    public bool IsHidden { get; }

    public int ChildNodeId { get; }

    public int ReservedId { get; }

    public int LayerId { get; }

    public IReadOnlyList<Frame> Frames => frames;

    public int FrameCount => frames.Length;

    private Frame ReadFrame(Dictionary<string, string> attributes)
    {
        // Stays 0 when '_r' is absent. Text such as "256" or "-1" does not fit a byte and throws.
        byte rotation = 0;
        if (attributes.TryGetValue("_r", out string? r) && !byte.TryParse(r, NumberStyles.Integer, CultureInfo.InvariantCulture, out rotation))
        {
            throw new FormatException($"Transform node {NodeId} has the rotation '_r' = \"{r}\"; it must be a decimal number from 0 to 255.");
        }

        Vector3 translation = Vector3.Zero;
        if (attributes.TryGetValue("_t", out string? t))
        {
            // Split at single spaces: two spaces in a row make an empty piece, which then fails.
            string[] pieces = t.Split(' ');
            if (pieces.Length < 3)
            {
                throw new FormatException($"Transform node {NodeId} has the translation '_t' = \"{t}\"; it needs three integers separated by spaces.");
            }

            // Pieces after the third are ignored: "1 -2 3 9" gives (1, -2, 3). The integers become
            // floats, which are exact only up to 16,777,216 in magnitude.
            translation = new Vector3(ParseCoordinate(pieces[0], t), ParseCoordinate(pieces[1], t), ParseCoordinate(pieces[2], t));
        }

        return new Frame(rotation, translation);
    }

    /// <summary>
    /// Takes the whole text as well as the piece so that the error can quote both.
    /// </summary>
    private int ParseCoordinate(string piece, string whole) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"Transform node {NodeId} has the translation '_t' = \"{whole}\"; \"{piece}\" is not a decimal integer.");
}
