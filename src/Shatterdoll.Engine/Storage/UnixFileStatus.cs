using System.Runtime.InteropServices;

namespace Shatterdoll.Engine;

// The runtime's own stat wrapper, the one its file classes use, with a record that is the same on
// every Unix and architecture. Only the mode word is read, so a larger buffer than the record
// keeps any later fields harmless.
internal static partial class UnixFileStatus
{
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int Directory = 0x4000;
    private const int Regular = 0x8000;

    /// <summary>The kind of what <paramref name="path"/> names after following links; null when the runtime cannot tell.</summary>
    internal static FileKind? KindOf(string path)
    {
        var status = new byte[256];
        int result;
        try
        {
            result = Stat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            return FileKind.Missing;
        }

        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
        {
            Regular => FileKind.Regular,
            Directory => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Stat(string path, [Out] byte[] status);
}
