namespace Shatterdoll.Engine;

/// <summary>One fault in a content document: where it is and what is wrong.</summary>
/// <param name="File">Document path relative to the content folder ("scenes/Level1.json").</param>
/// <param name="ObjectPath">Object path inside the document ("Figure/torso"), or "" for the document itself.</param>
/// <param name="Member">Component and setting ("RigidBody.mass", "Limb.parts[2]"), or "".</param>
/// <param name="Problem">What is wrong, saying what would be right.</param>
public sealed record ContentError(string File, string ObjectPath, string Member, string Problem)
{
    public override string ToString()
    {
        var parts = new List<string>(4) { File };
        if (ObjectPath.Length > 0)
        {
            parts.Add(ObjectPath);
        }

        if (Member.Length > 0)
        {
            parts.Add(Member);
        }

        parts.Add(Problem);
        return string.Join(": ", parts);
    }
}

/// <summary>
/// A content document could not be loaded. The message lists every fault found, one a line,
/// each naming the file, the object path and the setting ("scenes/Level1.json: Figure/torso:
/// RigidBody.mas: unknown field").
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException()
        : this("The content could not be loaded.")
    {
    }

    public ContentException(string message)
        : base(message)
    {
        Errors = [];
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        Errors = [];
    }

    public ContentException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, (errors ?? throw new ArgumentNullException(nameof(errors))).Select(e => e.ToString())))
    {
        Errors = errors;
    }

    /// <summary>The faults, in document order (empty when built from a plain message).</summary>
    public IReadOnlyList<ContentError> Errors { get; }
}
