namespace Shatterdoll.Engine;

/// <summary>
/// What there is to draw: the live renderers, lights and cameras, kept as they enable and disable,
/// so the backend walks plain lists each frame instead of searching the scene.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<Camera> cameras = [];

    /// <summary>Shadow quality the backend draws with; multisampling is chosen when the window opens. Default <see cref="GraphicsQuality.High"/>.</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    /// <summary>
    /// When set, the 3D view is drawn from that world instead (its renderers, lights, main camera
    /// and particles); the UI still comes from this one. An instant replay shows its stage here.
    /// Default null.
    /// </summary>
    public World? Stage { get; set; }

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Enabled lights on active objects.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled cameras on active objects.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The main light: the brightest enabled directional light (the first of equals), or null.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in lights)
            {
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    // Debris can enable and destroy hundreds of renderers in a frame: each knows its slot, and
    // leaving swaps the last one into it.
    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0)
        {
            return;
        }

        r.RegistryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r))
        {
            return;
        }

        var last = renderers[^1];
        renderers[i] = last;
        last.RegistryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.RegistryIndex = -1;
    }

    internal void Add(Light l) => AddOnce(lights, l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(Camera c) => AddOnce(cameras, c);

    internal void Remove(Camera c) => cameras.Remove(c);

    protected internal override void Shutdown()
    {
        foreach (var r in renderers)
        {
            r.RegistryIndex = -1;
        }

        renderers.Clear();
        lights.Clear();
        cameras.Clear();
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
