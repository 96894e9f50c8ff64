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

    /// <summary>After deferred destruction and scene loads, just before the frame is drawn: what is drawn is final.</summary>
    protected internal virtual void BeforeDraw()
    {
    }

    /// <summary>Start of a held frame (<see cref="World.Hold"/>), after the backend read its input; nothing in the game moves.</summary>
    protected internal virtual void BeginHeldFrame()
    {
    }

    /// <summary>End of a held frame, after the hold's own step, before drawing.</summary>
    protected internal virtual void EndHeldFrame()
    {
    }

    /// <summary>The world is shutting down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
