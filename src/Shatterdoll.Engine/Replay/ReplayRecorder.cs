using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Records what is drawn, every frame in which game time moved, into rings of fixed size
/// (<see cref="Budget"/>): each renderer's placement, mesh version, material and shadow settings,
/// each live particle, each enabled light, the main camera and the game's cues. An instant replay shows these frames
/// again through a <see cref="ReplayStage"/>, so playing back needs no simulation. Mesh versions
/// the frames drew are kept alive while a frame uses them. Nothing is allocated per frame once
/// the rings exist (a mesh version seen for the first time costs one small record).
/// </summary>
public sealed class ReplayRecorder : WorldSystem
{
    private readonly ReplayMeshes meshes = new();
    private readonly ReplayReferences<Material> materials = new();
    private DrawnFrame[] frames = [];
    private DrawnRenderer[] renderers = [];
    private DrawnParticle[] particles = [];
    private DrawnLight[] lights = [];
    private ReplayBudget budget = ReplayBudget.Default;
    private DrawnFrame.Cues cues;
    private int firstFrame;
    private int frameCount;
    private int rendererHead;
    private int rendererUsed;
    private int particleHead;
    private int particleUsed;
    private int lastId;

    /// <summary>The rings' sizes and the mesh allowance; setting it empties the buffer. Default <see cref="ReplayBudget.Default"/>.</summary>
    public ReplayBudget Budget
    {
        get => budget;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Frames, 1, nameof(value));
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Renderers, 1, nameof(value));
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Particles, 1, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegative(value.MeshBytes, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.Seconds, nameof(value));
            Clear();
            budget = value;
            frames = [];
            renderers = [];
            particles = [];
            lights = [];
        }
    }

    /// <summary>Whether frames are recorded. Default false.</summary>
    public bool Recording { get; set; }

    /// <summary>Frames held, oldest first.</summary>
    public int FrameCount => frameCount;

    /// <summary>Game seconds from the oldest frame held to the newest.</summary>
    public float Seconds => frameCount < 2 ? 0f : Frame(frameCount - 1).Time - Frame(0).Time;

    /// <summary>Renderer records held by the frames.</summary>
    public int RendererRecords => rendererUsed;

    /// <summary>Particle records held by the frames.</summary>
    public int ParticleRecords => particleUsed;

    /// <summary>Mesh versions the frames refer to.</summary>
    public int MeshVersions => meshes.Count;

    /// <summary>Bytes of mesh versions kept only for the replay (older versions, meshes no longer drawn), as of the newest frame.</summary>
    public long KeptMeshBytes { get; private set; }

    /// <summary>Bytes the rings take now (allocated in full at the first frame recorded).</summary>
    public long RingBytes => frames.Length == 0 ? 0 : budget.RingBytes;

    /// <summary>Everything the buffer holds: its rings and the mesh versions kept for it.</summary>
    public long HeldBytes => RingBytes + KeptMeshBytes;

    /// <summary>Renderer and particle records left out because one frame had more than a whole ring holds.</summary>
    public long DroppedRecords { get; private set; }

    /// <summary>A recorded frame; 0 is the oldest.</summary>
    public DrawnFrame Frame(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, frameCount);
        return frames[(firstFrame + index) % frames.Length];
    }

    /// <summary>The k-th renderer of a recorded frame.</summary>
    public DrawnRenderer Renderer(in DrawnFrame frame, int k) => renderers[(frame.FirstRenderer + k) % renderers.Length];

    /// <summary>The k-th particle of a recorded frame.</summary>
    public DrawnParticle Particle(in DrawnFrame frame, int k) => particles[(frame.FirstParticle + k) % particles.Length];

    /// <summary>The k-th light of a recorded frame.</summary>
    public DrawnLight Light(in DrawnFrame frame, int k) => lights[(frame.FirstLight + k) % lights.Length];

    /// <summary>The mesh a recorded renderer drew, as it was then (the shared mesh for a single-colour copy).</summary>
    public Mesh MeshOf(in DrawnRenderer renderer) => meshes.MeshOf(renderer.Mesh);

    /// <summary>The material a recorded renderer drew with.</summary>
    public Material? MaterialOf(in DrawnRenderer renderer) => materials.Get(renderer.Material);

    /// <summary>Sets a cue for the frames recorded from now on (kept until set again).</summary>
    public void SetCue(int index, Vector3 value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, DrawnFrame.CueCount);
        cues[index] = value;
    }

    /// <summary>Forgets every frame and lets go of the mesh versions and materials they kept.</summary>
    public void Clear()
    {
        frameCount = 0;
        firstFrame = 0;
        rendererHead = rendererUsed = 0;
        particleHead = particleUsed = 0;
        KeptMeshBytes = 0;
        meshes.Clear();
        materials.Clear();
    }

    /// <summary>Forgets every frame and gives back the rings' memory (they are made again at the next frame recorded).</summary>
    public void Release()
    {
        Clear();
        frames = [];
        renderers = [];
        particles = [];
        lights = [];
    }

    /// <summary>Records the world as it is about to be drawn now.</summary>
    public void RecordFrame()
    {
        var scene = World.GetSystem<RenderSystem>();
        if (scene is null)
        {
            return;
        }

        EnsureRings();
        var clock = World.Clock;
        var number = clock.FrameCount;
        var now = clock.Elapsed;
        var live = scene.Renderers;
        var emitters = World.GetSystem<ParticleSystem>()?.Emitters;
        var wantedParticles = 0;
        for (var e = 0; emitters is not null && e < emitters.Count; e++)
        {
            wantedParticles += emitters[e].ParticleCount;
        }

        // Room for every renderer (some have no mesh and take none); the oldest frames make way.
        var rendererRoom = Math.Min(live.Count, renderers.Length);
        var particleRoom = Math.Min(wantedParticles, particles.Length);
        DroppedRecords += (live.Count - rendererRoom) + (wantedParticles - particleRoom);
        while (frameCount > 0 &&
               (frameCount == frames.Length || rendererUsed + rendererRoom > renderers.Length ||
                particleUsed + particleRoom > particles.Length || now - Frame(0).Time > budget.Seconds))
        {
            DropOldest();
        }

        var frame = new DrawnFrame { Number = number, Time = now, FirstRenderer = rendererHead, FirstParticle = particleHead, Cue = cues };
        frame.RendererCount = WriteRenderers(live, rendererRoom, number);
        frame.ParticleCount = emitters is null ? 0 : WriteParticles(emitters, particleRoom);
        frame.FirstLight = ((firstFrame + frameCount) % frames.Length) * ReplayBudget.LightsPerFrame;
        frame.LightCount = WriteLights(scene.Lights, frame.FirstLight);
        if (Camera.Main is { } camera)
        {
            frame.CameraPosition = camera.Node.Position;
            frame.CameraRotation = camera.Node.Rotation;
            frame.FieldOfView = camera.fieldOfView;
        }

        frames[(firstFrame + frameCount) % frames.Length] = frame;
        frameCount++;
        rendererUsed += frame.RendererCount;
        particleUsed += frame.ParticleCount;
        rendererHead = (rendererHead + frame.RendererCount) % renderers.Length;
        particleHead = (particleHead + frame.ParticleCount) % particles.Length;

        KeptMeshBytes = meshes.KeptBytes(number);
        while (KeptMeshBytes > budget.MeshBytes && frameCount > 1)
        {
            DropOldest();
            KeptMeshBytes = meshes.KeptBytes(number);
        }
    }

    protected internal override void BeforeDraw()
    {
        // A paused world draws the same frame again: nothing new to keep.
        if (Recording && (World.Clock.FrameDeltaTime > 0f || frameCount == 0))
        {
            RecordFrame();
        }
    }

    protected internal override void Shutdown() => Release();

    private void EnsureRings()
    {
        if (frames.Length == 0)
        {
            frames = new DrawnFrame[budget.Frames];
            renderers = new DrawnRenderer[budget.Renderers];
            particles = new DrawnParticle[budget.Particles];
            lights = new DrawnLight[budget.Frames * ReplayBudget.LightsPerFrame];
        }
    }

    // Each frame slot has its own few light slots; the order is the scene's, so the main light stays the same one.
    private int WriteLights(IReadOnlyList<Light> live, int first)
    {
        var n = Math.Min(live.Count, ReplayBudget.LightsPerFrame);
        for (var i = 0; i < n; i++)
        {
            var l = live[i];
            ref var d = ref lights[first + i];
            d.Position = l.Node.Position;
            d.Rotation = l.Node.Rotation;
            d.Color = PackedColor.Pack(l.color);
            d.Intensity = l.intensity;
            d.Range = l.range;
            d.Type = l.type;
            d.Shadows = l.shadows;
        }

        DroppedRecords += live.Count - n;
        return n;
    }

    private int WriteRenderers(IReadOnlyList<MeshRenderer> live, int room, int number)
    {
        var at = rendererHead;
        var written = 0;
        for (var i = 0; i < live.Count && written < room; i++)
        {
            var r = live[i];
            if (r.Mesh is not { } mesh)
            {
                continue;
            }

            ref var d = ref renderers[at];
            if (r.ReplayId == 0)
            {
                r.ReplayId = ++lastId;
            }

            d.Id = r.ReplayId;
            var node = r.Node;
            d.Position = node.Position;
            d.Rotation = node.Rotation;
            d.Scale = node.LossyScale;
            var flags = (DrawnFlags)((int)r.shadowCastingMode & (int)DrawnFlags.ShadowMask);
            if (r.receiveShadows)
            {
                flags |= DrawnFlags.ReceiveShadows;
            }

            if (mesh.SharedShape is { } shape)
            {
                flags |= DrawnFlags.SharedShape;
                d.Mesh = meshes.Acquire(shape, number);
                d.Color = PackedColor.Pack(mesh.ShapeColor);
            }
            else
            {
                d.Mesh = meshes.Acquire(mesh, number);
                d.Color = 0;
            }

            d.Material = materials.Acquire(r.material, number);
            d.Flags = flags;
            written++;
            if (++at == renderers.Length)
            {
                at = 0;
            }
        }

        return written;
    }

    private int WriteParticles(IReadOnlyList<ParticleEmitter> emitters, int room)
    {
        var at = particleHead;
        var written = 0;
        for (var e = 0; e < emitters.Count && written < room; e++)
        {
            var emitter = emitters[e];
            var live = emitter.LiveParticles;
            if (live.Length == 0)
            {
                continue;
            }

            var local = emitter.simulationSpace == ParticleSimulationSpace.Local;
            var matrix = local ? emitter.Node.LocalToWorldMatrix : Matrix4x4.Identity;
            for (var k = 0; k < live.Length && written < room; k++)
            {
                ref readonly var p = ref live[k];
                ref var d = ref particles[at];
                d.Position = local ? Vector3.Transform(p.Position, matrix) : p.Position;
                d.Size = p.Size;
                d.Color = PackedColor.Pack(p.Color);
                written++;
                if (++at == particles.Length)
                {
                    at = 0;
                }
            }
        }

        return written;
    }

    private void DropOldest()
    {
        var oldest = frames[firstFrame];
        rendererUsed -= oldest.RendererCount;
        particleUsed -= oldest.ParticleCount;
        firstFrame = (firstFrame + 1) % frames.Length;
        frameCount--;
        var keepFrom = frameCount > 0 ? frames[firstFrame].Number : int.MaxValue;
        meshes.ReleaseUnusedBefore(keepFrom);
        materials.ReleaseUnusedBefore(keepFrom);
    }
}
