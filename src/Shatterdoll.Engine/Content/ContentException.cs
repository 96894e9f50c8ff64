namespace Shatterdoll.Engine;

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
