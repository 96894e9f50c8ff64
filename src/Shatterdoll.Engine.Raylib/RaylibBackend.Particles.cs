using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

public sealed unsafe partial class RaylibBackend
{
    // Quads written between batch checks; well inside rlgl's default batch of 8192 quads.
    private const int ParticleChunk = 1024;

    // Texture unit of the frame's depth while particles are laid over the window.
    private const int FrameDepthSlot = 11;

    private Texture2D particleTexture;
    // Particles over a frame of one sample a pixel, and over a multisampled one.
    private ParticlesOverFrame overFrame;
    private ParticlesOverFrame overSampledFrame;

    private void LoadParticlePass()
    {
        // A soft round dot: reads as a spark, a drop or a star depending on size and colour.
        var image = Rl.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        // Without them particles are drawn into the frame, which is then drawn again each frame they live.
        overFrame = ParticlesOverFrame.Load(ShaderSources.ParticleOverFrameFragment);
        overSampledFrame = ParticlesOverFrame.Load(ShaderSources.ParticleOverSampledFrameFragment);
    }

    private void UnloadParticlePass()
    {
        Rl.UnloadTexture(particleTexture);
        overFrame.Unload();
        overSampledFrame.Unload();
    }

    /// <summary>True when particles can be laid over a copied frame whose depth is this texture of so many samples a pixel.</summary>
    private bool CanLayParticlesOver(uint frameDepth, int samples) => frameDepth != 0 && (samples > 1 ? overSampledFrame : overFrame).Shader.Id != 0;

    /// <summary>
    /// Draws the particles into the window over the frame just copied there moved by
    /// <paramref name="shift"/> pixels (a shake), from the camera the frame was drawn from: each
    /// dot shifted alike, and hidden where the frame's depth is nearer.
    /// </summary>
    private void LayParticlesOver(ParticleSystem? system, Camera camera, uint frameDepth, int samples, (int X, int Y) shift, int width, int height)
    {
        if (!AnyLive(system))
        {
            return;
        }

        var pass = samples > 1 ? overSampledFrame : overFrame;
        Rl.BeginMode3D(placeholderCamera);
        // Moving every clip position by the shift in pixels: x' = x + w * 2 dx / width.
        var move = Matrix4x4.Identity;
        move.M41 = 2f * shift.X / width;
        move.M42 = 2f * shift.Y / height;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * move));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rl.BeginShaderMode(pass.Shader);
        var slot = FrameDepthSlot;
        Rl.SetShaderValue(pass.Shader, pass.FrameDepth, &slot, ShaderUniformDataType.Int);
        var at = new Vector2Int(shift.X, shift.Y);
        Rl.SetShaderValue(pass.Shader, pass.FrameShift, &at, ShaderUniformDataType.IVec2);
        Rlgl.ActiveTextureSlot(FrameDepthSlot);
        if (samples > 1)
        {
            BindSampledTexture(frameDepth);
        }
        else
        {
            Rlgl.EnableTexture(frameDepth);
        }

        Rlgl.ActiveTextureSlot(0);
        // The window's own depth holds nothing of the frame: the shader tests against the frame's.
        Rlgl.DisableDepthTest();
        DrawParticles(system, camera);
        Rlgl.EnableDepthTest();
        Rl.EndShaderMode();
        Rlgl.ActiveTextureSlot(FrameDepthSlot);
        if (samples > 1)
        {
            BindSampledTexture(0);
        }
        else
        {
            Rlgl.DisableTexture();
        }

        Rlgl.ActiveTextureSlot(0);
        Rl.EndMode3D();
    }

    private const int TextureMultisample = 0x9100;

    private static delegate* unmanaged<int, uint, void> bindTexture;

    // rlgl binds only plain 2D textures.
    private static void BindSampledTexture(uint texture)
    {
        if (bindTexture is null)
        {
            bindTexture = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBindTexture");
        }

        bindTexture(TextureMultisample, texture);
    }

    private readonly record struct Vector2Int(int X, int Y);

    // One compiled particle pass over a frame and its uniforms; an empty shader when the driver refused it.
    private readonly record struct ParticlesOverFrame(Shader Shader, int FrameDepth, int FrameShift)
    {
        public static ParticlesOverFrame Load(string fragment)
        {
            var shader = Rl.LoadShaderFromMemory(ShaderSources.ParticleOverFrameVertex, fragment);
            if (!Rl.IsShaderValid(shader))
            {
                return default;
            }

            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Rl.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Rl.GetShaderLocation(shader, "texture0");
            return new ParticlesOverFrame(shader, Rl.GetShaderLocation(shader, "frameDepth"), Rl.GetShaderLocation(shader, "frameShift"));
        }

        public void Unload()
        {
            if (Shader.Id != 0)
            {
                Rl.UnloadShader(Shader);
            }
        }
    }

    private void DrawParticles(ParticleSystem? system, Camera camera)
    {
        if (system is null || system.Emitters.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // Seen through transparent dots, faces behind still show; the dots do not hide each other.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = camera.Node.Right;
        var up = camera.Node.Up;
        var open = false;
        var inChunk = 0;
        var emitters = system.Emitters;
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var particles = emitter.LiveParticles;
            if (particles.Length == 0)
            {
                continue;
            }

            var local = emitter.simulationSpace == ParticleSimulationSpace.Local;
            var matrix = local ? emitter.Node.LocalToWorldMatrix : Matrix4x4.Identity;
            foreach (ref readonly var p in particles)
            {
                if (!open || inChunk == ParticleChunk)
                {
                    if (open)
                    {
                        Rlgl.End();
                    }

                    // Flushing inside Begin/End would lose the texture: make room first.
                    Rlgl.CheckRenderBatchLimit(4 * ParticleChunk);
                    Rlgl.SetTexture(particleTexture.Id);
                    Rlgl.Begin((int)DrawMode.Quads);
                    open = true;
                    inChunk = 0;
                }

                var centre = local ? Vector3.Transform(p.Position, matrix) : p.Position;
                var h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.Color4ub(ToByte(p.Color.R), ToByte(p.Color.G), ToByte(p.Color.B), ToByte(p.Color.A));
                Vertex(centre - r + u, 0f, 0f);
                Vertex(centre - r - u, 0f, 1f);
                Vertex(centre + r - u, 1f, 1f);
                Vertex(centre + r + u, 1f, 0f);
                inChunk++;
            }
        }

        if (open)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
