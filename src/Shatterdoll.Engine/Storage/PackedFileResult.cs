namespace Shatterdoll.Engine;

/// <summary>How a <see cref="PackedFileRequest"/> ended.</summary>
public enum PackedFileResult
{
    /// <summary>Still reading.</summary>
    InProgress,

    /// <summary>The file was read; its bytes are available.</summary>
    Success,

    /// <summary>No file exists at the path.</summary>
    NotFound,

    /// <summary>The file exists but could not be read.</summary>
    ReadError,
}
