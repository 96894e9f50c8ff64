namespace Shatterdoll.App.Tests;

/// <summary>Reads the two-column sections ("Options:", "Arguments:", "Commands:") of a --help text.</summary>
internal static class HelpText
{
    /// <summary>First column to description, with wrapped descriptions joined into one line.</summary>
    public static Dictionary<string, string> Rows(string help, string section)
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = help.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var start = Array.IndexOf(lines, section);
        if (start < 0)
        {
            return rows;
        }

        string? last = null;
        foreach (var line in lines.Skip(start + 1).TakeWhile(l => l.Trim().Length > 0))
        {
            var text = line.Trim();
            // A row starts two spaces in; its wrapped lines start far further in.
            if (line.StartsWith("   ", StringComparison.Ordinal) && last is not null)
            {
                rows[last] += " " + text;
                continue;
            }

            var gap = text.IndexOf("  ", StringComparison.Ordinal);
            last = gap < 0 ? text : text[..gap];
            rows[last] = gap < 0 ? "" : text[gap..].Trim();
        }

        return rows;
    }
}
