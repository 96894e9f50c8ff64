namespace Shatterdoll;

/// <summary>
/// Where the player's screenshots go: the desktop's configured pictures folder (on Linux the
/// XDG_PICTURES_DIR of user-dirs.dirs; elsewhere the system's My Pictures), else a Pictures folder
/// in the home folder, and in it a subfolder named after the game.
/// </summary>
public static class PicturesFolder
{
    public const string SubfolderName = "Shatterdoll";

    /// <summary>The screenshot folder of this user on this machine.</summary>
    public static string Find()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? configured = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            config = string.IsNullOrEmpty(config) ? Path.Combine(home, ".config") : config;
            var dirs = Path.Combine(config, "user-dirs.dirs");
            try
            {
                configured = File.Exists(dirs) ? FromUserDirs(File.ReadAllText(dirs), home) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                configured = null;
            }
        }
        else
        {
            configured = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        }

        return In(configured, home);
    }

    /// <summary>The game's subfolder of <paramref name="configured"/> when it is a full path, else of home's Pictures.</summary>
    public static string In(string? configured, string home) =>
        Path.Combine(!string.IsNullOrEmpty(configured) && Path.IsPathFullyQualified(configured) ? configured : Path.Combine(home, "Pictures"), SubfolderName);

    /// <summary>The pictures folder named in a user-dirs.dirs text (XDG_PICTURES_DIR="$HOME/..."), or null.</summary>
    public static string? FromUserDirs(string text, string home)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }

            // "$HOME/" alone means the home folder itself, which the desktop uses for "no pictures folder".
            return Path.IsPathFullyQualified(value) && Path.TrimEndingDirectorySeparator(value) != Path.TrimEndingDirectorySeparator(home) ? value : null;
        }

        return null;
    }

    /// <summary>A file name from the date and time ("2026-12-25 15-04-09.png"), with " (2)" and up when that one exists.</summary>
    public static string NewFileName(string folder, DateTime now)
    {
        var stem = now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var name = stem + ".png";
        for (var n = 2; File.Exists(Path.Combine(folder, name)); n++)
        {
            name = $"{stem} ({n}).png";
        }

        return name;
    }
}
