using System.Globalization;
using Plinthwise;
using Plinthwise.Writer;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Reads a voxel object's model file from the packed content, refusing what a player or modder
/// may have put in its place: a path that leaves the content folder, a folder, a pipe, a file
/// larger than the reader takes. Every refusal is a warning that says which. An old editor's file
/// (models, but no scene graph) is upgraded in memory so its model shows up.
/// </summary>
internal static class ModelFileLoader
{
    /// <summary>True when <paramref name="path"/> names a readable model file; otherwise logs why not.</summary>
    public static bool IsLoadable(string path, object context)
    {
        if (PackedFiles.Refusal(path) is { } reason)
        {
            Log.Warning($"Model path {path} is not allowed: {reason}.", context);
            return false;
        }

        switch (PackedFiles.KindOf(path))
        {
            case FileKind.Regular:
                return true;
            case FileKind.Folder:
                Log.Warning($"Model path {path} is a folder, not a model file.", context);
                return false;
            case FileKind.Special:
                Log.Warning($"Model path {path} is a device or pipe, not a model file.", context);
                return false;
            default:
                Log.Warning("File with path " + path + " not found! \n Checked path: " + path, context);
                return false;
        }
    }

    /// <summary>The file at <paramref name="path"/>, or null (with a warning) when it cannot be read.</summary>
    public static IVoxFile? Read(string path, object context)
    {
        try
        {
            var bytes = PackedFiles.ReadAllBytes(path, global::Plinthwise.Plinthwise.MaxFileBytes);
            return Parse(bytes, count => Log.Warning(
                string.Format(
                    CultureInfo.InvariantCulture,
                    "Model file {0} holds {1} models without a scene graph (an older editor's file), so none would show; it is upgraded in memory. Rewrite it once with 'vox upgrade {0} {0}' to load it as it is.",
                    path,
                    count),
                context));
        }
        catch (Exception e) when (IsRefusal(e))
        {
            Log.Warning($"Model file {path} could not be read: {e.Message}", context);
            return null;
        }
    }

    /// <summary>
    /// The file in <paramref name="bytes"/>; an old editor's file (models without a scene graph,
    /// perhaps without a palette either) is upgraded in memory, and <paramref name="upgrading"/> is
    /// told how many models it holds. Throws what the reader throws (see <see cref="IsRefusal"/>).
    /// </summary>
    public static IVoxFile Parse(byte[] bytes, Action<int> upgrading)
    {
        IVoxFile file;
        try
        {
            file = global::Plinthwise.Plinthwise.Read(bytes);
        }
        catch (global::Plinthwise.InvalidDataException) when (TryUpgrade(bytes) is { } upgraded)
        {
            // An old file without a palette is refused as it stands; the upgrade gives it the default one.
            upgrading(upgraded.Models.Count);
            return upgraded;
        }

        if (!VoxUpgrader.NeedsUpgrade(file))
        {
            return file;
        }

        upgrading(file.Chunks.Count(static c => c.Type == ChunkType.Size));
        return global::Plinthwise.Plinthwise.Read(VoxUpgrader.Upgrade(bytes));
    }

    // The upgraded file when the bytes are an old editor's file the upgrade turns into a readable one; null otherwise.
    private static IVoxFile? TryUpgrade(byte[] bytes)
    {
        try
        {
            var file = global::Plinthwise.Plinthwise.Read(VoxUpgrader.Upgrade(bytes));
            return file.Models.Count > 0 ? file : null;
        }
        catch (Exception e) when (IsRefusal(e))
        {
            return null;
        }
    }

    /// <summary>True for the errors by which the reader (and the file system under it) refuses a file.</summary>
    public static bool IsRefusal(Exception e) =>
        e is ArgumentException or global::Plinthwise.InvalidDataException or FormatException or IndexOutOfRangeException or IOException or UnauthorizedAccessException;
}
