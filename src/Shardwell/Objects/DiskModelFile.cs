using Plinthwise;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Reads a model file from anywhere on disk, not from the packed content: a player's own model
/// dropped on the window. The reader's limits hold (a regular file of at most 16 MiB, sides of
/// at most 256, its voxel cap); an old editor's file (models without a scene graph) is upgraded
/// in memory, as a packed one is.
/// </summary>
public static class DiskModelFile
{
    /// <summary>
    /// The file at <paramref name="fullPath"/>, or null with <paramref name="refusal"/> saying why
    /// not (the reader's own words: no such file, a folder, not a .vox file, too large, ...).
    /// </summary>
    public static IVoxFile? Read(string fullPath, out string? refusal)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        try
        {
            var bytes = global::Plinthwise.Plinthwise.ReadBytes(fullPath);
            if (!bytes.AsSpan().StartsWith("VOX "u8))
            {
                // A picture or a text dropped by mistake: say so plainly, not in the chunk parser's terms.
                refusal = "it is not a .vox file (those start with \"VOX \")";
                return null;
            }

            var file = ModelFileLoader.Parse(bytes, count => Log.Info(
                $"{fullPath} holds {count} models without a scene graph (an older editor's file); it is upgraded in memory."));
            refusal = null;
            return file;
        }
        catch (Exception e) when (ModelFileLoader.IsRefusal(e))
        {
            // The reader's words, without the parameter name an argument error appends.
            refusal = e is ArgumentException { ParamName: { } name } ? e.Message.Replace($" (Parameter '{name}')", string.Empty, StringComparison.Ordinal) : e.Message;
            return null;
        }
    }
}
