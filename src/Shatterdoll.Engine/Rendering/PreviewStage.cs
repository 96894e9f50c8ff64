namespace Shatterdoll.Engine;

/// <summary>
/// A small set of its own for a picture inside the UI (an advert's clip, a preview): a separate
/// world that holds only what is drawn (objects, renderers, a camera, a light) and never runs a
/// frame, so nothing in it moves, collides or calls back unless its owner poses it. Making it
/// leaves <see cref="World.Current"/> as it was; a <see cref="StageView"/> shows it.
/// </summary>
public sealed class PreviewStage : IDisposable
{
    public PreviewStage()
    {
        var current = World.Current;
        World = new World();
        World.Current = current;
        World.RequireSystem<RenderSystem>();
    }

    /// <summary>The stage's own world: make its objects with <c>new SceneObject(stage.World, name)</c>.</summary>
    public World World { get; }

    /// <summary>The stage was taken down.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The stage's camera: its first enabled one, or null.</summary>
    public Camera? Camera => World.GetSystem<RenderSystem>() is { Cameras.Count: > 0 } s ? s.Cameras[0] : null;

    /// <summary>Renderers on the stage (for checks and the backend).</summary>
    public RenderSystem Scene => World.RequireSystem<RenderSystem>();

    /// <summary>
    /// Runs <paramref name="build"/> with the stage as the current world, so that whatever it loads
    /// or copies by the usual means (templates, <c>new SceneObject(name)</c>) lands on the stage.
    /// </summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var current = World.Current;
        World.Current = World;
        try
        {
            build();
        }
        finally
        {
            World.Current = current;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        var current = World.Current;
        World.Dispose();
        World.Current = ReferenceEquals(current, World) ? null : current;
    }
}
