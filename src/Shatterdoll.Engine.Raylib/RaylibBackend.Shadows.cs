using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Shatterdoll.Engine.Raylib;

public sealed unsafe partial class RaylibBackend
{
    private const int ShadowMapSize = 2048;

    // Shadow bounds snap to this many world units, so moving debris does not make the shadow
    // edges of everything else swim from frame to frame.
    private const float ShadowSnap = 2f;

    // Farthest distance from the camera at which casters still widen the shadow box.
    private const float ShadowReach = 80f;

    private RenderTexture2D shadowMap;
    private uint shadowDepthTexture;
    private Shader depthShader;
    private RlMaterial depthMaterial;
    private Matrix4x4 lightViewProjection;
    private float shadowNormalOffset;

    private void LoadShadowPass()
    {
        depthShader = Rl.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        depthShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Rl.GetShaderLocation(depthShader, "mvp");
        depthMaterial = Rl.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;

        shadowMap = default;
        shadowMap.Id = Rlgl.LoadFramebuffer();
        shadowMap.Texture.Width = ShadowMapSize;
        shadowMap.Texture.Height = ShadowMapSize;
        Rlgl.EnableFramebuffer(shadowMap.Id);
        shadowDepthTexture = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        shadowMap.Depth = new Texture2D { Id = shadowDepthTexture, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(shadowMap.Id, shadowDepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowMap.Id))
        {
            Log.Warning("The shadow map framebuffer is incomplete on this driver; drawing without shadows.");
            shadowDepthTexture = 0;
        }

        Rlgl.DisableFramebuffer();
    }

    private void UnloadShadowPass()
    {
        depthMaterial.Shader = default;
        Rl.UnloadShader(depthShader);
        // Unloading the framebuffer deletes its depth texture as well.
        if (shadowMap.Id != 0)
        {
            Rlgl.UnloadFramebuffer(shadowMap.Id);
        }
    }

    /// <summary>Draws the casters' depth as seen from the main light; false when there is nothing to shadow.</summary>
    private bool DrawShadowMap(RenderSystem scene, Light sun, Camera camera)
    {
        if (shadowDepthTexture == 0 || !FitLightBox(scene, sun, camera, out var view, out var projection))
        {
            return false;
        }

        lightViewProjection = view * projection;
        Rl.BeginTextureMode(shadowMap);
        Rl.ClearBackground(Raylib_cs.Color.White);
        Rl.BeginMode3D(placeholderCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.shadowCastingMode == ShadowCastingMode.Off || r.Mesh is not { } mesh)
            {
                continue;
            }

            var parts = meshes.Get(mesh, frame);
            if (r.shadowCastingMode == ShadowCastingMode.TwoSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                // Same winding as the camera's view: front faces cast.
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
            }

            DrawParts(parts, depthMaterial, r.Node.LocalToWorldMatrix);
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rl.EndMode3D();
        Rl.EndTextureMode();
        return true;
    }

    /// <summary>An orthographic box along the light that holds every caster near the camera.</summary>
    private bool FitLightBox(RenderSystem scene, Light sun, Camera camera, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var d = sun.Direction;
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : -Vector3.UnitY;
        var hint = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(hint, d));
        var up = Vector3.Cross(d, right);

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var eye = camera.Node.Position;
        Span<Vector3> corners = stackalloc Vector3[8];
        var renderers = scene.Renderers;
        for (var n = 0; n < renderers.Count; n++)
        {
            var r = renderers[n];
            if (r.shadowCastingMode == ShadowCastingMode.Off || r.Mesh is null)
            {
                continue;
            }

            var b = r.WorldBounds;
            if (Vector3.Distance(b.ClosestPoint(eye), eye) > ShadowReach)
            {
                continue;
            }

            for (var i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var l = new Vector3(Vector3.Dot(c, right), Vector3.Dot(c, up), Vector3.Dot(c, d));
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }
        }

        if (!(min.X <= max.X))
        {
            view = projection = default;
            return false;
        }

        min = SnapDown(min - new Vector3(0.5f));
        max = SnapUp(max + new Vector3(0.5f));
        // Light space to eye space: x right, y up, z towards the light (the mirror of the travel direction).
        view = new Matrix4x4(
            right.X, up.X, -d.X, 0f,
            right.Y, up.Y, -d.Y, 0f,
            right.Z, up.Z, -d.Z, 0f,
            0f, 0f, 0f, 1f);
        projection = Orthographic(min.X, max.X, min.Y, max.Y, min.Z, max.Z);
        shadowNormalOffset = 1.5f * MathF.Max(max.X - min.X, max.Y - min.Y) / ShadowMapSize;
        return true;
    }

    private static Vector3 SnapDown(Vector3 v) =>
        new Vector3(MathF.Floor(v.X / ShadowSnap), MathF.Floor(v.Y / ShadowSnap), MathF.Floor(v.Z / ShadowSnap)) * ShadowSnap;

    private static Vector3 SnapUp(Vector3 v) =>
        new Vector3(MathF.Ceiling(v.X / ShadowSnap), MathF.Ceiling(v.Y / ShadowSnap), MathF.Ceiling(v.Z / ShadowSnap)) * ShadowSnap;

    // OpenGL orthographic projection (row-vector form) for an eye looking down -z, depth from near to far.
    private static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, 0f,
        0f, 2f / (top - bottom), 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);
}
