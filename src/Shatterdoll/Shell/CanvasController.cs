using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The level's button canvas: its restart button loads the level again while the music plays on.</summary>
public sealed class CanvasController : Component
{
    /// <summary>Loads the active scene again by its build index; the music object stays and keeps playing.</summary>
    public void RestartLevel() => SceneFlow.Restart();
}
