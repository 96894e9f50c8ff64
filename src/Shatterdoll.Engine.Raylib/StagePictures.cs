using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// The pictures of the stages shown this frame (<see cref="StageView"/>), one render target per
/// stage: drawn by the backend before the UI, read by the UI module in its turn. A stage not shown
/// in a frame gives its target back.
/// </summary>
internal sealed class StagePictures : IDisposable
{
    private readonly Dictionary<PreviewStage, RenderTexture2D> targets = [];
    private readonly HashSet<PreviewStage> drawn = [];
    private readonly List<PreviewStage> stale = [];

    /// <summary>Targets held now (for tests and diagnostics).</summary>
    public int Count => targets.Count;

    /// <summary>The render target for <paramref name="stage"/> at this size, made (or remade) as needed.</summary>
    public RenderTexture2D Target(PreviewStage stage, int width, int height)
    {
        drawn.Add(stage);
        if (targets.TryGetValue(stage, out var held))
        {
            if (held.Texture.Width == width && held.Texture.Height == height)
            {
                return held;
            }

            Rl.UnloadRenderTexture(held);
        }

        var made = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        targets[stage] = made;
        return made;
    }

    /// <summary>The picture drawn this frame for <paramref name="stage"/>.</summary>
    public bool TryGet(PreviewStage stage, out Texture2D picture)
    {
        if (drawn.Contains(stage) && targets.TryGetValue(stage, out var held))
        {
            picture = held.Texture;
            return true;
        }

        picture = default;
        return false;
    }

    /// <summary>Starts a frame: nothing is drawn yet.</summary>
    public void BeginFrame() => drawn.Clear();

    /// <summary>Gives back the targets of stages not drawn this frame.</summary>
    public void EndFrame()
    {
        if (targets.Count == drawn.Count)
        {
            return;
        }

        stale.Clear();
        foreach (var stage in targets.Keys)
        {
            if (!drawn.Contains(stage))
            {
                stale.Add(stage);
            }
        }

        foreach (var stage in stale)
        {
            Rl.UnloadRenderTexture(targets[stage]);
            targets.Remove(stage);
        }
    }

    public void Dispose()
    {
        foreach (var t in targets.Values)
        {
            Rl.UnloadRenderTexture(t);
        }

        targets.Clear();
        drawn.Clear();
    }
}
