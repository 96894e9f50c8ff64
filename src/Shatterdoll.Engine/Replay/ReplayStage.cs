using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// A world of its own that shows one recorded frame at a time: a stand-in renderer for each
/// recorded one and light (made as needed and kept for the next frame), one world-space emitter
/// holding the recorded particles, and a camera the replay moves. It is
/// never run: nothing in it simulates. Show it with <see cref="RenderSystem.Stage"/>.
/// </summary>
public sealed class ReplayStage : IDisposable
{
    private readonly List<StandIn> standIns = [];
    private readonly List<Light> lights = [];
    private readonly ParticleEmitter emitter;
    private readonly RenderSystem liveScene;
    private readonly RenderSystem scene;
    private Particle[] scratch = [];
    private int shown;
    private bool disposed;

    /// <summary>Builds the stage beside <paramref name="live"/>, lit like it and seen through a camera set like its main camera.</summary>
    public ReplayStage(World live)
    {
        ArgumentNullException.ThrowIfNull(live);
        var current = World.Current;
        World = new World();
        World.Current = current;
        liveScene = live.RequireSystem<RenderSystem>();
        scene = World.RequireSystem<RenderSystem>();

        var liveCamera = Camera.MainOf(live);
        var eye = new SceneObject(World, "Replay Camera") { Tag = Camera.MainCameraTag };
        Camera = eye.AddComponent<Camera>();
        if (liveCamera is not null)
        {
            Camera.fieldOfView = liveCamera.fieldOfView;
            Camera.nearClipPlane = liveCamera.nearClipPlane;
            Camera.farClipPlane = liveCamera.farClipPlane;
            Camera.clearColor = liveCamera.clearColor;
            eye.Node.SetPositionAndRotation(liveCamera.Node.Position, liveCamera.Node.Rotation);
        }

        var particles = new SceneObject(World, "Replay Particles");
        emitter = particles.AddComponent<ParticleEmitter>();
        emitter.Stop(clear: true);
        emitter.emissionRate = 0f;
        emitter.simulationSpace = ParticleSimulationSpace.World;
        emitter.maxParticles = ParticleEmitter.MaxParticlesLimit;
    }

    /// <summary>The stage's own world; never run.</summary>
    public World World { get; }

    /// <summary>The camera the stage is seen through; the replay places it.</summary>
    public Camera Camera { get; }

    /// <summary>Stand-in renderers drawing now.</summary>
    public int RendererCount => scene.Renderers.Count;

    /// <summary>The stand-in renderers drawing now, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => scene.Renderers;

    /// <summary>The recorded particles drawing now.</summary>
    public ReadOnlySpan<Particle> Particles => emitter.LiveParticles;

    /// <summary>
    /// Sets the stage to recorded frame <paramref name="index"/> of <paramref name="recorder"/> (0 is
    /// the oldest). A <paramref name="blend"/> above 0 moves each renderer that is also in the next
    /// frame that share of the way towards its place there, so slow motion stays smooth; what is
    /// drawn (meshes, materials, particles, lights) stays that of the frame itself.
    /// </summary>
    public void Show(ReplayRecorder recorder, int index, float blend = 0f)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        ObjectDisposedException.ThrowIf(disposed, this);
        var frame = recorder.Frame(index);
        blend = index + 1 < recorder.FrameCount ? Math.Clamp(blend, 0f, 1f) : 0f;
        var next = blend > 0f ? recorder.Frame(index + 1) : frame;
        scene.Quality = liveScene.Quality;
        Camera.fieldOfView = frame.FieldOfView > 0f ? frame.FieldOfView : Camera.fieldOfView;

        for (var k = 0; k < frame.RendererCount; k++)
        {
            var d = recorder.Renderer(frame, k);
            var s = k < standIns.Count ? standIns[k] : Add();
            var node = s.Renderer.Node;
            // Renderers keep their order from frame to frame unless one comes or goes: match by place, check by id.
            if (blend > 0f && k < next.RendererCount && recorder.Renderer(next, k) is { } to && to.Id == d.Id)
            {
                node.LocalPosition = Vector3.Lerp(d.Position, to.Position, blend);
                node.LocalRotation = Quaternion.Slerp(d.Rotation, to.Rotation, blend);
                node.LocalScale = Vector3.Lerp(d.Scale, to.Scale, blend);
            }
            else
            {
                node.LocalPosition = d.Position;
                node.LocalRotation = d.Rotation;
                node.LocalScale = d.Scale;
            }

            var mesh = recorder.MeshOf(d);
            if ((d.Flags & DrawnFlags.SharedShape) != 0)
            {
                s.Copy.MarkAsCopyOf(mesh, PackedColor.Unpack(d.Color));
                s.Copy.Bounds = mesh.Bounds;
                mesh = s.Copy;
            }

            s.Holder.mesh = mesh;
            s.Renderer.material = recorder.MaterialOf(d);
            s.Renderer.shadowCastingMode = (ShadowCastingMode)(int)(d.Flags & DrawnFlags.ShadowMask);
            s.Renderer.receiveShadows = (d.Flags & DrawnFlags.ReceiveShadows) != 0;
            s.Renderer.SceneObject.SetActive(true);
        }

        for (var k = frame.RendererCount; k < shown; k++)
        {
            standIns[k].Holder.mesh = null;
            standIns[k].Renderer.SceneObject.SetActive(false);
        }

        shown = frame.RendererCount;

        if (scratch.Length < frame.ParticleCount)
        {
            scratch = new Particle[Math.Max(frame.ParticleCount, scratch.Length * 2)];
        }

        for (var k = 0; k < frame.ParticleCount; k++)
        {
            var d = recorder.Particle(frame, k);
            scratch[k] = new Particle { Position = d.Position, Size = d.Size, Color = PackedColor.Unpack(d.Color) };
        }

        emitter.SetParticles(scratch.AsSpan(0, frame.ParticleCount));

        for (var k = 0; k < frame.LightCount; k++)
        {
            var d = recorder.Light(frame, k);
            if (k == lights.Count)
            {
                lights.Add(new SceneObject(World, "Replay Light").AddComponent<Light>());
            }

            var light = lights[k];
            light.Node.SetPositionAndRotation(d.Position, d.Rotation);
            light.color = PackedColor.Unpack(d.Color);
            light.intensity = d.Intensity;
            light.range = d.Range;
            light.type = d.Type;
            light.shadows = d.Shadows;
            light.SceneObject.SetActive(true);
        }

        for (var k = frame.LightCount; k < lights.Count; k++)
        {
            lights[k].SceneObject.SetActive(false);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var current = World.Current;
        World.Dispose();
        World.Current = ReferenceEquals(current, World) ? null : current;
    }

    private StandIn Add()
    {
        var obj = new SceneObject(World, "Replay Renderer");
        var s = new StandIn(obj.AddComponent<MeshHolder>(), obj.AddComponent<MeshRenderer>(), new Mesh("Replay Copy"));
        standIns.Add(s);
        return s;
    }

    private sealed record StandIn(MeshHolder Holder, MeshRenderer Renderer, Mesh Copy);
}
