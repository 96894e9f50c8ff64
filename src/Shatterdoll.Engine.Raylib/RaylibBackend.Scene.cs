using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Shatterdoll.Engine.Raylib;

public sealed unsafe partial class RaylibBackend
{
    // rlgl's cull modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Vector4[] lightPositions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] lightDirections = new Vector4[ShaderSources.MaxLights];
    private readonly Vector3[] lightColors = new Vector3[ShaderSources.MaxLights];
    private readonly Material defaultMaterial = Material.CreateDefault();
    private Shader litShader;
    private RlMaterial litMaterial;
    private Texture2D whiteTexture;
    private Raylib_cs.Camera3D placeholderCamera;
    private LitLocations loc;

    private void LoadScenePass()
    {
        litShader = Rl.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!Rl.IsShaderValid(litShader))
        {
            throw new InvalidOperationException("The scene shader did not compile; the OpenGL driver must offer GLSL 3.30.");
        }

        BindStandardLocations(litShader);
        loc = new LitLocations(litShader);
        litMaterial = Rl.LoadMaterialDefault();
        litMaterial.Shader = litShader;
        whiteTexture = litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // BeginMode3D needs some camera; the real matrices replace its own straight after.
        placeholderCamera = new Raylib_cs.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    private void UnloadScenePass()
    {
        // The material's maps belong to raylib; the shader is ours.
        litMaterial.Shader = default;
        Rl.UnloadShader(litShader);
    }

    // Names the standard uniforms outright, so the draw calls find them whatever raylib guesses.
    private static void BindStandardLocations(Shader shader)
    {
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Rl.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Rl.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Rl.GetShaderLocation(shader, "colDiffuse");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Rl.GetShaderLocation(shader, "texture0");
    }

    private void DrawScene(RenderSystem scene, Camera camera, Light? sun, bool shadows)
    {
        Rl.BeginMode3D(placeholderCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        // The view keeps the world's clockwise front faces clockwise: cull what OpenGL calls front.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        SetLightUniforms(scene, sun, shadows);

        // Index loops throughout: the lists are interfaces, and their enumerators would be allocated.
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly || r.Mesh is not { } mesh || !camera.CanSee(r.WorldBounds))
            {
                continue;
            }

            var parts = meshes.Get(mesh, frame);
            if (parts.Count == 0)
            {
                continue;
            }

            var material = r.material ?? defaultMaterial;
            var map = &litMaterial.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = ToRl(material.color);
            map->Texture = material.texturePath is { } path ? textures.Get(path) ?? whiteTexture : whiteTexture;
            SetInt(loc.UseVertexColor, material.vertexColors ? 1 : 0);
            SetInt(loc.Unlit, material.unlit ? 1 : 0);
            SetInt(loc.ReceiveShadows, r.receiveShadows ? 1 : 0);
            DrawParts(parts, litMaterial, r.Node.LocalToWorldMatrix);
        }

        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void EndScene()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
    }

    private void SetLightUniforms(RenderSystem scene, Light? sun, bool shadows)
    {
        var ambient = RenderSettings.AmbientLight;
        SetVec3(loc.Ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        if (sun is not null)
        {
            SetVec3(loc.SunDirection, Vector3.Normalize(sun.Direction));
            SetVec3(loc.SunColor, new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity);
        }
        else
        {
            SetVec3(loc.SunDirection, -Vector3.UnitY);
            SetVec3(loc.SunColor, Vector3.Zero);
        }

        SetInt(loc.ShadowsOn, shadows ? 1 : 0);
        if (shadows)
        {
            Rl.SetShaderValueMatrix(litShader, loc.LightVP, Matrix4x4.Transpose(lightViewProjection));
            Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
            Rlgl.EnableTexture(shadowDepthTexture);
            Rlgl.ActiveTextureSlot(0);
            SetInt(loc.ShadowMap, ShaderSources.ShadowMapSlot);
            SetFloat(loc.ShadowTexel, 1f / ShadowMapSize);
            SetFloat(loc.NormalOffset, shadowNormalOffset);
            SetInt(loc.PcfRadius, sun!.shadows == LightShadows.Soft ? 2 : 1);
        }

        var n = 0;
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (ReferenceEquals(l, sun) || n == ShaderSources.MaxLights)
            {
                continue;
            }

            var point = l.type == LightType.Point;
            lightPositions[n] = new Vector4(l.Node.Position, point ? 1f : 0f);
            lightDirections[n] = new Vector4(point ? Vector3.Zero : Vector3.Normalize(l.Direction), Math.Max(l.range, 1e-3f));
            lightColors[n] = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
            n++;
        }

        SetInt(loc.LightCount, n);
        if (n > 0)
        {
            fixed (Vector4* p = lightPositions)
            {
                Rl.SetShaderValueV(litShader, loc.LightPosition, p, ShaderUniformDataType.Vec4, n);
            }

            fixed (Vector4* p = lightDirections)
            {
                Rl.SetShaderValueV(litShader, loc.LightDirection, p, ShaderUniformDataType.Vec4, n);
            }

            fixed (Vector3* p = lightColors)
            {
                Rl.SetShaderValueV(litShader, loc.LightColor, p, ShaderUniformDataType.Vec3, n);
            }
        }
    }

    // raylib reads matrices the other way round from System.Numerics: hand it the transpose.
    private static void DrawParts(IReadOnlyList<Raylib_cs.Mesh> parts, RlMaterial material, Matrix4x4 localToWorld)
    {
        var model = Matrix4x4.Transpose(localToWorld);
        for (var k = 0; k < parts.Count; k++)
        {
            Rl.DrawMesh(parts[k], material, model);
        }
    }

    private void SetInt(int location, int value) => Rl.SetShaderValue(litShader, location, &value, ShaderUniformDataType.Int);

    private void SetFloat(int location, float value) => Rl.SetShaderValue(litShader, location, &value, ShaderUniformDataType.Float);

    private void SetVec3(int location, Vector3 value) => Rl.SetShaderValue(litShader, location, &value, ShaderUniformDataType.Vec3);

    private readonly struct LitLocations(Shader s)
    {
        public readonly int UseVertexColor = Rl.GetShaderLocation(s, "useVertexColor");
        public readonly int Unlit = Rl.GetShaderLocation(s, "unlit");
        public readonly int ReceiveShadows = Rl.GetShaderLocation(s, "receiveShadows");
        public readonly int Ambient = Rl.GetShaderLocation(s, "ambient");
        public readonly int SunDirection = Rl.GetShaderLocation(s, "sunDirection");
        public readonly int SunColor = Rl.GetShaderLocation(s, "sunColor");
        public readonly int ShadowsOn = Rl.GetShaderLocation(s, "shadowsOn");
        public readonly int LightVP = Rl.GetShaderLocation(s, "lightVP");
        public readonly int ShadowMap = Rl.GetShaderLocation(s, "shadowMap");
        public readonly int ShadowTexel = Rl.GetShaderLocation(s, "shadowTexel");
        public readonly int NormalOffset = Rl.GetShaderLocation(s, "normalOffset");
        public readonly int PcfRadius = Rl.GetShaderLocation(s, "pcfRadius");
        public readonly int LightCount = Rl.GetShaderLocation(s, "lightCount");
        public readonly int LightPosition = Rl.GetShaderLocation(s, "lightPosition");
        public readonly int LightDirection = Rl.GetShaderLocation(s, "lightDirection");
        public readonly int LightColor = Rl.GetShaderLocation(s, "lightColor");
    }
}
