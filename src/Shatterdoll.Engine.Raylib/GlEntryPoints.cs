using System.Runtime.InteropServices;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// OpenGL entry points that raylib does not wrap usefully, looked up in the system's OpenGL
/// library (directly, or through its GetProcAddress for the functions a driver only hands out
/// that way). They act on the current context, which raylib owns.
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static readonly Dictionary<string, nint> Found = [];
    private static nint library;
    private static delegate* unmanaged<byte*, nint> getProcAddress;
    private static bool opened;

    /// <summary>The entry point called <paramref name="name"/>, or 0 when the system has none.</summary>
    public static nint Find(string name)
    {
        if (Found.TryGetValue(name, out var entry))
        {
            return entry;
        }

        Open();
        if (library != 0 && !NativeLibrary.TryGetExport(library, name, out entry))
        {
            entry = 0;
        }

        if (entry == 0 && getProcAddress is not null)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                entry = getProcAddress(p);
            }
        }

        Found[name] = entry;
        return entry;
    }

    private static void Open()
    {
        if (opened)
        {
            return;
        }

        opened = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] :
            OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                break;
            }
        }

        if (library == 0)
        {
            return;
        }

        var lookup = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (NativeLibrary.TryGetExport(library, lookup, out var p))
        {
            getProcAddress = (delegate* unmanaged<byte*, nint>)p;
        }
    }
}
