using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>Development overlay: frame rate, frame time, objects and draw counts in the top-left corner.</summary>
public sealed class DevOverlay : IRaylibModule
{
    private RaylibBackend? backend;
    private string text = string.Empty;
    private int shownFrame = -1;

    public void Initialise(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        backend = world.Backend as RaylibBackend;
    }

    public void BeginFrame(World world)
    {
    }

    public void DrawOverlay(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The text changes twice a second, so it is not rebuilt (and allocated) every frame.
        var frame = world.Clock.FrameCount;
        if (shownFrame < 0 || frame - shownFrame >= 30)
        {
            shownFrame = frame;
            var renderers = world.GetSystem<RenderSystem>()?.Renderers.Count ?? 0;
            var particles = 0;
            foreach (var e in world.GetSystem<ParticleSystem>()?.Emitters ?? [])
            {
                particles += e.ParticleCount;
            }

            text = $"{Rl.GetFPS()} fps  {Rl.GetFrameTime() * 1000f:0.0} ms  objects {world.ObjectCount}  renderers {renderers}  meshes {backend?.UploadedMeshCount ?? 0}  shadow maps drawn {backend?.ShadowMapDraws ?? 0}  particles {particles}";
        }

        Rl.DrawRectangle(6, 6, Rl.MeasureText(text, 16) + 12, 24, new Raylib_cs.Color(0, 0, 0, 140));
        Rl.DrawText(text, 12, 10, 16, Raylib_cs.Color.RayWhite);
    }

    public void Dispose()
    {
    }
}
