using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

public sealed partial class RaylibBackend
{
    // Quads written between batch checks; well inside rlgl's default batch of 8192 quads.
    private const int ParticleChunk = 1024;

    private Texture2D particleTexture;

    private void LoadParticlePass()
    {
        // A soft round dot: reads as a spark, a drop or a star depending on size and colour.
        var image = Rl.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
    }

    private void UnloadParticlePass() => Rl.UnloadTexture(particleTexture);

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
