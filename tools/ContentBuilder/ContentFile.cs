namespace ContentBuilder;

/// <summary>One generated file: its path relative to content/ with forward slashes, and its bytes.</summary>
internal sealed record ContentFile(string RelativePath, byte[] Bytes)
{
    /// <summary>A UTF-8 text file without byte-order mark, with "\n" line ends whatever the platform.</summary>
    public static ContentFile Text(string relativePath, string text) =>
        new(relativePath, new System.Text.UTF8Encoding(false).GetBytes(text.ReplaceLineEndings("\n")));
}
