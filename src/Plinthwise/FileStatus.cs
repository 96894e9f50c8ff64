using System.Runtime.InteropServices;

namespace Plinthwise;

// What a path names, through the runtime's own stat wrapper (the one its file classes use; the
// record is the same on every Unix and architecture, and only its mode word is read).
internal static class FileStatus
{
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int DirectoryType = 0x4000;
    private const int RegularType = 0x8000;

    internal enum Kind
    {
        Missing,
        Regular,
        Folder,
        Special,
    }

    internal static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            var status = new byte[256];
            try
            {
                if (Stat(path, status) != 0)
                {
                    return Kind.Missing;
                }

                return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
                {
                    RegularType => Kind.Regular,
                    DirectoryType => Kind.Folder,
                    _ => Kind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall back to what the file classes can tell.
            }
        }

        return Directory.Exists(path) ? Kind.Folder : File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Stat(string path, [Out] byte[] status);
}
