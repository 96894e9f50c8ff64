using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Development overlay: frame rate, frame time, objects and draw counts in the top-left corner.
/// The rate and time are the overlay's own: the wall-clock time between its draws, averaged over
/// half a second and shown until the next half second is up.
/// </summary>
public sealed class DevOverlay : IRaylibModule
{
    private readonly FrameRateMeter meter = new();
    private readonly Stopwatch clock = new();
    private RaylibBackend? backend;
    private string text = string.Empty;

    public void Initialise(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        backend = world.Backend as RaylibBackend;
    }

    public void BeginFrame(World world)
    {
    }

    public bool ShownInScreenshots => false;

    public void DrawOverlay(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The text changes twice a second, so it is not rebuilt (and allocated) every frame.
        var first = !clock.IsRunning;
        var since = clock.Elapsed.TotalSeconds;
        clock.Restart();
        if ((!first && meter.AddFrame(since)) || text.Length == 0)
        {
            var renderers = world.GetSystem<RenderSystem>()?.Renderers.Count ?? 0;
            var particles = 0;
            foreach (var e in world.GetSystem<ParticleSystem>()?.Emitters ?? [])
            {
                particles += e.ParticleCount;
            }

            text = $"{meter.FramesPerSecond:0} fps  {meter.MillisecondsPerFrame:0.0} ms  objects {world.ObjectCount}  renderers {renderers}  meshes {backend?.UploadedMeshCount ?? 0}  shadow maps drawn {backend?.ShadowMapDraws ?? 0}  particles {particles}";
        }

        Rl.DrawRectangle(6, 6, Rl.MeasureText(text, 16) + 12, 24, new Raylib_cs.Color(0, 0, 0, 140));
        Rl.DrawText(text, 12, 10, 16, Raylib_cs.Color.RayWhite);
    }

    public void Dispose()
    {
    }
}
