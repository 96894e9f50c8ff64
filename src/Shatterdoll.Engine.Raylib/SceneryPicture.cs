using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// The still scenery drawn once, colour and depth, with only the scenery's own shadows: while
/// the view, the lights and the scenery stay as they were, each frame starts from a copy of it
/// instead of drawing the level again. Two framebuffers of the window's size with the same
/// formats, so the copy is one driver call: the kept picture and the frame drawn over it. With
/// multisampling both keep every sample, and a third, single-sampled, takes the frame resolved.
/// Their depth is kept in textures where the driver allows (multisampled ones with
/// multisampling), so what is drawn over the frame later (in the window) can be hidden where
/// the frame's surfaces are nearer.
/// </summary>
internal sealed class SceneryPicture : IDisposable
{
    private readonly Vector4[] positions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] directions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector3[] colors = new Vector3[ShaderSources.MaxLights];
    private RenderTexture2D still;
    private RenderTexture2D frame;
    private RenderTexture2D resolved;
    private bool holds;
    private bool texturedDepth;
    private Key kept;
    private LightState keptLights;

    public RenderTexture2D Still => still;

    public RenderTexture2D Frame => frame;

    /// <summary>The frame resolved to one sample a pixel (only with multisampling).</summary>
    public RenderTexture2D Resolved => resolved;

    /// <summary>Samples per pixel of the kept picture and the frame (1: none).</summary>
    public int Samples { get; private set; } = 1;

    /// <summary>The frame's depth as a texture shaders read (with <see cref="Samples"/> samples a pixel); 0 when it has none.</summary>
    public uint FrameDepthTexture => texturedDepth ? frame.Depth.Id : 0;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Framebuffers of the given size and samples per pixel, made again when either changed;
    /// false when the driver cannot make multisampled ones.
    /// </summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (width == Width && height == Height && samples == Samples && still.Id != 0)
        {
            return true;
        }

        Free();
        Samples = samples;
        if (samples > 1)
        {
            if (SampledFramebuffer.TryCreate(width, height, samples, out still, depthTexture: true) && SampledFramebuffer.TryCreate(width, height, samples, out frame, depthTexture: true))
            {
                texturedDepth = true;
            }
            else
            {
                Free();
                Samples = samples;
                if (!SampledFramebuffer.TryCreate(width, height, samples, out still) || !SampledFramebuffer.TryCreate(width, height, samples, out frame))
                {
                    Free();
                    return false;
                }
            }

            resolved = Rl.LoadRenderTexture(width, height);
            // Laid into the window pixel for pixel: nothing may be filtered on the way.
            Rl.SetTextureFilter(resolved.Texture, TextureFilter.Point);
        }
        else if (TexturedFramebuffer.TryCreate(width, height, out still) && TexturedFramebuffer.TryCreate(width, height, out frame))
        {
            texturedDepth = true;
        }
        else
        {
            Free();
            Samples = samples;
            still = Rl.LoadRenderTexture(width, height);
            frame = Rl.LoadRenderTexture(width, height);
        }

        Width = width;
        Height = height;
        return true;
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
        if (Samples > 1)
        {
            SampledFramebuffer.Free(still);
            SampledFramebuffer.Free(frame);
        }
        else
        {
            Unload(still);
            Unload(frame);
        }

        Unload(resolved);
        still = frame = resolved = default;
        texturedDepth = false;
        Width = Height = 0;
        holds = false;
    }

    private static void Unload(RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    private static bool Same(in LightState a, in LightState b) =>
        a.Ambient == b.Ambient && a.SunDirection == b.SunDirection && a.SunColor == b.SunColor && a.Count == b.Count;

    /// <summary>Everything besides the lights that the kept picture depends on.</summary>
    public readonly record struct Key(Matrix4x4 View, Matrix4x4 Projection, int SceneryEpoch, int ShadowMapDraws, bool Shadows, int ShadowTaps, Color Clear);
}
