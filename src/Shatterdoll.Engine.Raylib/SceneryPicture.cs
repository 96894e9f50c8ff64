using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// The still scenery drawn once, colour and depth, with only the scenery's own shadows: while
/// the view, the lights and the scenery stay as they were, each frame starts from a copy of it
/// instead of drawing the level again. Two framebuffers of the window's size with the same
/// formats, so the copy is one driver call: the kept picture and the frame drawn over it.
/// </summary>
internal sealed class SceneryPicture : IDisposable
{
    private readonly Vector4[] positions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] directions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector3[] colors = new Vector3[ShaderSources.MaxLights];
    private RenderTexture2D still;
    private RenderTexture2D frame;
    private bool holds;
    private Key kept;
    private LightState keptLights;

    public RenderTexture2D Still => still;

    public RenderTexture2D Frame => frame;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Framebuffers of the given size, made again when the window changed size.</summary>
    public void Ensure(int width, int height)
    {
        if (width == Width && height == Height && still.Id != 0)
        {
            return;
        }

        Free();
        still = Rl.LoadRenderTexture(width, height);
        frame = Rl.LoadRenderTexture(width, height);
        Width = width;
        Height = height;
    }

    /// <summary>True when the kept picture shows the scenery as it would be drawn now.</summary>
    public bool Holds(in Key key, in LightState lights, Vector4[] lightPositions, Vector4[] lightDirections, Vector3[] lightColors)
    {
        if (!holds || key != kept || !Same(lights, keptLights))
        {
            return false;
        }

        var n = lights.Count;
        return lightPositions.AsSpan(0, n).SequenceEqual(positions.AsSpan(0, n)) &&
               lightDirections.AsSpan(0, n).SequenceEqual(directions.AsSpan(0, n)) &&
               lightColors.AsSpan(0, n).SequenceEqual(colors.AsSpan(0, n));
    }

    /// <summary>Notes what the picture now shows.</summary>
    public void Keep(in Key key, in LightState lights, Vector4[] lightPositions, Vector4[] lightDirections, Vector3[] lightColors)
    {
        holds = true;
        kept = key;
        keptLights = lights;
        var n = lights.Count;
        lightPositions.AsSpan(0, n).CopyTo(positions);
        lightDirections.AsSpan(0, n).CopyTo(directions);
        lightColors.AsSpan(0, n).CopyTo(colors);
    }

    /// <summary>Forgets the picture: the next frame draws it again.</summary>
    public void Forget() => holds = false;

    public void Dispose() => Free();

    private void Free()
    {
        if (still.Id != 0)
        {
            Rl.UnloadRenderTexture(still);
        }

        if (frame.Id != 0)
        {
            Rl.UnloadRenderTexture(frame);
        }

        still = frame = default;
        Width = Height = 0;
        holds = false;
    }

    private static bool Same(in LightState a, in LightState b) =>
        a.Ambient == b.Ambient && a.SunDirection == b.SunDirection && a.SunColor == b.SunColor && a.Count == b.Count;

    /// <summary>Everything besides the lights that the kept picture depends on.</summary>
    public readonly record struct Key(Matrix4x4 View, Matrix4x4 Projection, int SceneryEpoch, int ShadowMapDraws, bool Shadows, int ShadowTaps, Color Clear);
}
