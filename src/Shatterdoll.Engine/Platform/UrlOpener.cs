using System.Diagnostics;

namespace Shatterdoll.Engine;

/// <summary>
/// Opens web and store links with the platform's opener (xdg-open, open, explorer). Only
/// absolute https links with a host, and links of the store schemes a caller names, are
/// opened; the link goes to the opener as one argument, never through a shell. Anything else
/// is logged as a warning and ignored. Without a window (tests, headless runs) nothing is
/// launched: the link is logged instead.
/// </summary>
public sealed class UrlOpener : WorldSystem
{
    /// <summary>Longest link opened, in characters.</summary>
    public const int MaximumLength = 2048;

    // Characters a shell or a command line would read as more than text; refused even though no shell is used.
    private const string ShellCharacters = "`$;|&<>\"'\\(){}^!";

    private readonly Action<ProcessStartInfo> start;
    private readonly bool launchWithoutWindow;
    private readonly List<string> opened = [];

    /// <summary>The platform's opener, started as a process of its own.</summary>
    public UrlOpener()
        : this(static info => Process.Start(info)?.Dispose(), launchWithoutWindow: false)
    {
    }

    /// <summary>An opener whose launch is <paramref name="start"/> (tests record it); it launches with or without a window.</summary>
    public UrlOpener(Action<ProcessStartInfo> start)
        : this(start, launchWithoutWindow: true)
    {
    }

    private UrlOpener(Action<ProcessStartInfo> start, bool launchWithoutWindow)
    {
        ArgumentNullException.ThrowIfNull(start);
        this.start = start;
        this.launchWithoutWindow = launchWithoutWindow;
    }

    /// <summary>Links handed to the platform so far, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>
    /// Opens <paramref name="link"/> if it is an https link or one of <paramref name="storeSchemes"/>
    /// ("market"); true when it was handed on. A refused link logs why and returns false.
    /// </summary>
    public bool Open(string? link, IReadOnlyCollection<string>? storeSchemes = null)
    {
        var reason = Refusal(link, storeSchemes ?? []);
        if (reason is not null)
        {
            Log.Warning($"Link not opened: {reason}.");
            return false;
        }

        if (!World.Backend.HasWindow && !launchWithoutWindow)
        {
            Log.Info($"Would open {link} (no window: nothing launched).");
            opened.Add(link!);
            return true;
        }

        try
        {
            start(Command(link!));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"The link {link} could not be opened: {e.Message}");
            return false;
        }

        opened.Add(link!);
        return true;
    }

    /// <summary>Why a link would be refused, or null when it would be opened.</summary>
    public static string? Refusal(string? link, IReadOnlyCollection<string> storeSchemes)
    {
        ArgumentNullException.ThrowIfNull(storeSchemes);
        if (string.IsNullOrEmpty(link))
        {
            return "the link is empty";
        }

        if (link.Length > MaximumLength)
        {
            return $"the link is longer than {MaximumLength} characters";
        }

        foreach (var c in link)
        {
            if (c <= ' ' || c >= '\u007f')
            {
                return $"'{Shown(link)}' holds a space, a control character or a character outside ASCII";
            }

            if (ShellCharacters.Contains(c, StringComparison.Ordinal))
            {
                return $"'{link}' holds the character '{c}'";
            }
        }

        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            return $"'{link}' is not an absolute link";
        }

        var scheme = uri.Scheme;
        if (scheme == Uri.UriSchemeHttps)
        {
            return string.IsNullOrEmpty(uri.Host) ? $"'{link}' names no host" : null;
        }

        foreach (var store in storeSchemes)
        {
            if (string.Equals(scheme, store, StringComparison.OrdinalIgnoreCase) && link.StartsWith(store + "://", StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }
        }

        return $"'{link}' is neither an https link nor one of the store schemes ({string.Join(", ", storeSchemes)})";
    }

    /// <summary>The platform's opener with the link as its single argument, no shell.</summary>
    public static ProcessStartInfo Command(string link)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(link);
        return info;
    }

    private static string Shown(string link) => string.Concat(link.Select(c => c <= ' ' || c >= '\u007f' ? $"\\u{(int)c:x4}" : c.ToString()));
}
