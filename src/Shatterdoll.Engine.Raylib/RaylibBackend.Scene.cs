/*
 * Draws the lit 3D scene with raylib, using one shader program for plain meshes and another for
 * instanced shapes. LoadScenePass must run first, and GatherLights must fill the frame's light
 * data before BeginScenePass uploads it to both programs. A pass then draws still scenery, draws
 * the movers, and unbinds its textures. Movers with a shared shape are collected into batches and
 * drawn after the others. EndScenePassTextures does not leave 3D mode, so EndScene has to follow
 * to restore the cull state.
 */
using System.Diagnostics.CodeAnalysis;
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

    /// <summary>
    /// These three arrays run in parallel: slot i of each describes the same light. GatherLights
    /// refills them from slot 0, and entries at or past frameLights.Count are leftovers from
    /// earlier calls.
    /// </summary>
    private readonly Vector4[] lightPositions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] lightDirections = new Vector4[ShaderSources.MaxLights];
    private readonly Vector3[] lightColors = new Vector3[ShaderSources.MaxLights];
    private LightState frameLights;
    private readonly Material defaultMaterial = Material.CreateDefault();
    private readonly InstanceBatches sceneInstances = new();
    private readonly StaticScenery scenery = new();
    private ShaderProgram lit = null!;
    private ShaderProgram litInstanced = null!;
    /// <summary>
    /// The two programs are linked separately, so a uniform's location in one need not match the
    /// other. Always pair lit with loc and litInstanced with instancedLoc.
    /// </summary>
    private LitLocations loc;
    private LitLocations instancedLoc;
    private Texture2D whiteTexture;
    private Raylib_cs.Camera3D placeholderCamera;

    private void LoadScenePass()
    {
        lit = ShaderProgram.Load(ShaderSources.LitVertex, ShaderSources.LitFragment, instanced: false, "scene");
        litInstanced = ShaderProgram.Load(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment, instanced: true, "instanced scene");
        loc = new LitLocations(lit);
        instancedLoc = new LitLocations(litInstanced);
        // Read here, before SetMaterial has put another texture in this map. It becomes the
        // fallback for materials without a texture.
        whiteTexture = lit.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // BeginMode3D needs some camera; the real matrices replace its own straight after.
        placeholderCamera = new Raylib_cs.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    private void UnloadScenePass()
    {
        lit.Dispose();
        litInstanced.Dispose();
    }

    /// <summary>
    /// Draws the full view: the null box and the missing rectangle mean that visibility to the
    /// camera alone decides what is drawn, and no kept placements are used.
    /// </summary>
    private void DrawScene(RenderSystem scene, Camera camera, Light? sun, bool shadows)
    {
        BeginScenePass(scene, camera, sun, shadows);
        DrawStill(camera, null);
        DrawMovables(scene, camera);
        EndScenePassTextures();
    }

    private void BeginScenePass(RenderSystem scene, Camera camera, Light? sun, bool shadows)
    {
        Rl.BeginMode3D(placeholderCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        // The view keeps the world's clockwise front faces clockwise: cull what OpenGL calls front.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Uniform values belong to a program, so the lights go to both. They stay set for the
        // whole pass, while SetMaterial changes the per-material values between draws.
        SetLightUniforms(lit, loc, scene, sun, shadows);
        SetLightUniforms(litInstanced, instancedLoc, scene, sun, shadows);
    }

    // The still scenery that the camera can see (and that touches the box, when one is given):
    // the bodies at rest, then the merged groups.
    private void DrawStill(Camera camera, Bounds? within)
    {
        var resting = scenery.Resting;
        for (var i = 0; i < resting.Count; i++)
        {
            var r = resting[i].Renderer;
            if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly || r.Mesh is not { } mesh || !Shows(camera, r.WorldBounds, within))
            {
                continue;
            }

            SetMaterial(lit, loc, r.material, r.receiveShadows);
            // A resting body keeps its own mesh and is placed by its node's matrix.
            DrawParts(meshes.Get(mesh, frame), lit.Material, r.Node.LocalToWorldMatrix);
        }

        var groups = scenery.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Casting == ShadowCastingMode.ShadowsOnly || !Shows(camera, group.Merged.Bounds, within))
            {
                continue;
            }

            SetMaterial(lit, loc, group.Material, group.ReceiveShadows);
            // Merged vertices are already in world space, hence the identity matrix here and the
            // untransformed bounds in the test above.
            DrawParts(meshes.Get(group.Merged, frame), lit.Material, Matrix4x4.Identity);
        }
    }

    /// <summary>
    /// Without a box, the camera test decides alone. With one, the two must overlap on all three
    /// axes, and touching counts: a b.Max.X of 2 against a w.Min.X of 2 passes.
    /// </summary>
    private static bool Shows(Camera camera, Bounds b, Bounds? within) =>
        camera.CanSee(b) && (within is not { } w || (b.Min.X <= w.Max.X && b.Max.X >= w.Min.X && b.Min.Y <= w.Max.Y && b.Max.Y >= w.Min.Y && b.Min.Z <= w.Max.Z && b.Max.Z >= w.Min.Z));

    // Everything that is not still scenery: the figure, weapons, props on bodies, debris copies.
    // Within a rectangle of a kept frame being drawn again, only those crossing it, the unchanged
    // ones where the kept frame drew them (see PlanRedraw).
    private void DrawMovables(RenderSystem scene, Camera camera, PixelRect? within = null)
    {
        // Index loops throughout: the lists are interfaces, and their enumerators would be allocated.
        sceneInstances.Clear();
        var renderers = scene.Renderers;
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!DrawnAsMoving(r, camera, out var mesh))
            {
                continue;
            }

            var placement = r.Node.LocalToWorldMatrix;
            if (within is { } rect)
            {
                // The index counts renderers accepted by DrawnAsMoving, not positions in the list.
                // If the second of three renderers is rejected, the first and third get 0 and 1.
                // It must advance before the overlap test skips a mover, or later movers would
                // read the wrong entries of moverChanged, moverRects and keptFrame.
                var index = n++;
                if (!moverChanged[index])
                {
                    placement = keptFrame.PlacementAt(index);
                }

                if (!moverRects[index].Overlaps(rect))
                {
                    continue;
                }
            }

            if (mesh.SharedShape is { } shape)
            {
                // Nothing is drawn yet. The colour travels with the instance, so shapes of
                // different colours need no material change between them.
                sceneInstances.Add(shape, r.material, r.receiveShadows, placement, mesh.ShapeColor);
                continue;
            }

            var parts = meshes.Get(mesh, frame);
            if (parts.Count == 0)
            {
                continue;
            }

            SetMaterial(lit, loc, r.material, r.receiveShadows);
            DrawParts(parts, lit.Material, placement);
        }

        var eye = camera.Node.Position;
        var forward = camera.Node.Forward;
        for (var b = 0; b < sceneInstances.Count; b++)
        {
            var batch = sceneInstances[b];
            // Instances are drawn in span order, so nearer ones fill the depth buffer first and
            // can spare the shading of what lies behind them.
            batch.SortNearestFirst(eye, forward);
            SetMaterial(litInstanced, instancedLoc, batch.Material, batch.ReceiveShadows);
            DrawInstanced(meshes.Get(batch.Shape, frame), litInstanced.Material, batch.AsSpan());
        }
    }

    // The renderers DrawMovables draws: what the camera sees of everything but the still scenery.
    private bool DrawnAsMoving(MeshRenderer r, Camera camera, [NotNullWhen(true)] out Mesh? mesh)
    {
        // Assigned before the tests, so mesh can be non-null even when the result is false. The
        // result also decides the mover numbering in DrawMovables: changing a condition here
        // shifts the indices used for a kept frame.
        mesh = r.Mesh;
        return r.shadowCastingMode != ShadowCastingMode.ShadowsOnly && mesh is not null && !scenery.IsStill(r) && camera.CanSee(r.WorldBounds);
    }

    private void EndScenePassTextures()
    {
        // SetMaterial leaves the last material's texture in these maps. Putting the white one back
        // means neither program holds on to a texture from the cache after the pass.
        lit.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        litInstanced.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
        Rlgl.DisableTexture();
        // Later texture binds act on the active slot, so slot 0 has to be selected again.
        Rlgl.ActiveTextureSlot(0);
    }

    private void SetMaterial(ShaderProgram program, in LitLocations at, Material? material, bool receiveShadows)
    {
        material ??= defaultMaterial;
        // Maps is a pointer, so writing through it changes the map array itself, and the
        // lit.Material or litInstanced.Material passed to the next draw sees the new colour and
        // texture.
        var map = &program.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(material.color);
        // White is used both when there is no path and when the lookup returns null, which leaves
        // the material's plain colour.
        map->Texture = material.texturePath is { } path ? textures.Get(path) ?? whiteTexture : whiteTexture;
        program.SetInt(at.UseVertexColor, material.vertexColors ? 1 : 0);
        program.SetInt(at.Unlit, material.unlit ? 1 : 0);
        program.SetInt(at.ReceiveShadows, receiveShadows ? 1 : 0);
    }

    private void EndScene()
    {
        // Flush queued geometry while the scene's cull mode still applies. Were the mode switched
        // back first, that geometry would be culled the wrong way round.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
    }

    /// <summary>The scene's lights as the lit shaders take them, gathered once per frame.</summary>
    private void GatherLights(RenderSystem scene, Light? sun)
    {
        // With no sun, the colour is zero so it adds no light, and the direction is still a unit
        // vector, straight down.
        var ambient = RenderSettings.AmbientLight;
        var lights = new LightState
        {
            Ambient = new Vector3(ambient.R, ambient.G, ambient.B),
            SunDirection = sun is not null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY,
            SunColor = sun is not null ? new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity : Vector3.Zero,
        };

        var n = 0;
        var all = scene.Lights;
        for (var i = 0; i < all.Count; i++)
        {
            var l = all[i];
            // The sun is uploaded separately, so listing it here would light the scene with it
            // twice. Once the slots are full, further lights are ignored, so list order decides
            // which are kept. A sun followed by two lamps gives slots 0 and 1 and a count of 2.
            if (ReferenceEquals(l, sun) || n == ShaderSources.MaxLights)
            {
                continue;
            }

            var point = l.type == LightType.Point;
            // W tells the kinds apart: 1 for a point light, 0 for one with a direction.
            lightPositions[n] = new Vector4(l.Node.Position, point ? 1f : 0f);
            // W carries the range, raised to at least 0.001 so that the shader never receives zero
            // or a negative number. A point light gets a zero direction.
            lightDirections[n] = new Vector4(point ? Vector3.Zero : Vector3.Normalize(l.Direction), Math.Max(l.range, 1e-3f));
            lightColors[n] = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
            n++;
        }

        lights.Count = n;
        frameLights = lights;
    }

    /// <summary>
    /// When shadows is true, sun must not be null, and the shadow matrix, depth texture and map
    /// size must already be set for this frame.
    /// </summary>
    private void SetLightUniforms(ShaderProgram program, in LitLocations at, RenderSystem scene, Light? sun, bool shadows)
    {
        program.SetVec3(at.Ambient, frameLights.Ambient);
        program.SetVec3(at.SunDirection, frameLights.SunDirection);
        program.SetVec3(at.SunColor, frameLights.SunColor);
        // Written in both cases, because a uniform keeps its last value: a skipped 0 would leave
        // shadows on from an earlier pass.
        program.SetInt(at.ShadowsOn, shadows ? 1 : 0);
        if (shadows)
        {
            Rl.SetShaderValueMatrix(program.Shader, at.LightVP, Matrix4x4.Transpose(lightViewProjection));
            Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
            Rlgl.EnableTexture(shadowDepthTexture);
            Rlgl.ActiveTextureSlot(0);
            // A sampler takes the slot number, not the texture's id.
            program.SetInt(at.ShadowMap, ShaderSources.ShadowMapSlot);
            // The width of one shadow map texel in texture coordinates: a 2048 map gives about
            // 0.00049.
            program.SetFloat(at.ShadowTexel, 1f / shadowMapSize);
            program.SetFloat(at.NormalOffset, shadowNormalOffset);
            program.SetInt(at.ShadowTaps, sun!.shadows == LightShadows.Soft ? SoftShadowTaps(scene.Quality) : 1);
        }

        var n = frameLights.Count;
        program.SetInt(at.LightCount, n);
        // With no lights the arrays keep old values in the shader, and the count of 0 just sent
        // marks them as unused.
        if (n > 0)
        {
            fixed (Vector4* p = lightPositions)
            {
                Rl.SetShaderValueV(program.Shader, at.LightPosition, p, ShaderUniformDataType.Vec4, n);
            }

            fixed (Vector4* p = lightDirections)
            {
                Rl.SetShaderValueV(program.Shader, at.LightDirection, p, ShaderUniformDataType.Vec4, n);
            }

            fixed (Vector3* p = lightColors)
            {
                Rl.SetShaderValueV(program.Shader, at.LightColor, p, ShaderUniformDataType.Vec3, n);
            }
        }
    }

    // raylib reads matrices the other way round from System.Numerics: hand it the transpose.
    private static void DrawParts(IReadOnlyList<Raylib_cs.Mesh> parts, RlMaterial material, Matrix4x4 localToWorld)
    {
        // System.Numerics keeps translation in the fourth row. A move of 5 along X has M41 = 5,
        // and the transpose moves it to M14.
        var model = Matrix4x4.Transpose(localToWorld);
        for (var k = 0; k < parts.Count; k++)
        {
            Rl.DrawMesh(parts[k], material, model);
        }
    }

    // The matrices are already in raylib's order (see InstanceBatches).
    private static void DrawInstanced(IReadOnlyList<Raylib_cs.Mesh> parts, RlMaterial material, Span<Matrix4x4> transforms)
    {
        // Pinning an empty span yields a null pointer, so leave before raylib is handed one.
        if (transforms.Length == 0)
        {
            return;
        }

        fixed (Matrix4x4* t = transforms)
        {
            for (var k = 0; k < parts.Count; k++)
            {
                Rl.DrawMeshInstanced(parts[k], material, t, transforms.Length);
                // raylib leaves the per-instance attributes switched on in the mesh's vertex
                // array, pointing at a buffer it has just freed: switch them off again, so a plain
                // draw of the same mesh never reads them.
                if (Rlgl.EnableVertexArray(parts[k].VaoId))
                {
                    // A 4x4 matrix attribute takes four consecutive locations, one per column.
                    for (var i = 0; i < 4; i++)
                    {
                        Rlgl.DisableVertexAttribute((uint)(ShaderSources.InstanceTransformLocation + i));
                    }

                    Rlgl.DisableVertexArray();
                }
            }
        }
    }

    /// <summary>
    /// Looks the uniforms up by name once at load, so that draws use plain integers. The strings
    /// must match the names in the shader sources.
    /// </summary>
    private readonly struct LitLocations(ShaderProgram s)
    {
        public readonly int UseVertexColor = s.Location("useVertexColor");
        public readonly int Unlit = s.Location("unlit");
        public readonly int ReceiveShadows = s.Location("receiveShadows");
        public readonly int Ambient = s.Location("ambient");
        public readonly int SunDirection = s.Location("sunDirection");
        public readonly int SunColor = s.Location("sunColor");
        public readonly int ShadowsOn = s.Location("shadowsOn");
        public readonly int LightVP = s.Location("lightVP");
        public readonly int ShadowMap = s.Location("shadowMap");
        public readonly int ShadowTexel = s.Location("shadowTexel");
        public readonly int NormalOffset = s.Location("normalOffset");
        public readonly int ShadowTaps = s.Location("shadowTaps");
        public readonly int LightCount = s.Location("lightCount");
        public readonly int LightPosition = s.Location("lightPosition");
        public readonly int LightDirection = s.Location("lightDirection");
        public readonly int LightColor = s.Location("lightColor");
    }
}
