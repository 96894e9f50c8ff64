namespace Shatterdoll.Engine;

/// <summary>
/// A service of the world that takes part in the frame (physics, particles, input, audio, UI).
/// Systems are called in the order they were added.
/// </summary>
public abstract class WorldSystem
{
    protected internal World World { get; internal set; } = null!;

    /// <summary>Start of the frame, after the backend read its input.</summary>
    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>One physics step of the given seconds, after the components' physics hooks.</summary>
    protected internal virtual void PhysicsStep(float dt)
    {
    }

    /// <summary>After the late updates, before deferred destruction and drawing.</summary>
    protected internal virtual void EndFrame()
    {
    }

    /// <summary>The world is shutting down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
