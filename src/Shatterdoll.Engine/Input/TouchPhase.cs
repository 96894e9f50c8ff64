namespace Shatterdoll.Engine;

/// <summary>Where a finger is in its life on the screen.</summary>
public enum TouchPhase
{
    /// <summary>Touched down this frame.</summary>
    Began,

    /// <summary>Down, and moved since the last frame.</summary>
    Moved,

    /// <summary>Down, and still since the last frame.</summary>
    Stationary,

    /// <summary>Lifted this frame (listed once more at its last position).</summary>
    Ended,

    /// <summary>Taken away by the system this frame (focus lost, too many fingers).</summary>
    Canceled,
}
