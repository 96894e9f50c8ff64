using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

public sealed unsafe partial class RaylibBackend
{
    private const int MediumShadowMapSize = 1024;
    private const int HighShadowMapSize = 2048;

    // Shadow bounds snap to this many world units, so moving debris and a turning camera do not
    // make the shadow edges of everything else swim from frame to frame.
    private const float ShadowSnap = 2f;

    // Farthest distance from the camera at which casters still widen the shadow box.
    private const float ShadowReach = 80f;

    // How far into the view shadows are drawn: the map covers what the camera sees up to here.
    private const float ShadowDistance = 40f;

    // A caster none of whose points moved more than this share of a texel since the map was
    // drawn leaves the map as it is: the soft lookups spread an edge over three texels and more.
    private const float StillTexels = 0.5f;

    private readonly InstanceBatches shadowInstances = new();
    private readonly List<Caster> candidates = [];
    private readonly List<Caster> staticCasters = [];
    private List<Caster> drawnCasters = [];
    private List<Caster> currentCasters = [];
    // The still scenery's depth, drawn once and kept while the light's box and the scenery stay
    // the same; the frame's map is a copy of it with the moving casters drawn on top.
    private DepthMap staticMap;
    private DepthMap frameMap;
    private uint shadowDepthTexture;
    private int shadowMapSize;
    private bool staticMapCurrent;
    private bool shadowMapCurrent;
    private int staticEpoch;
    private Matrix4x4 staticLightViewProjection;
    private bool noHardwareCompare;
    private ShaderProgram depth = null!;
    private ShaderProgram depthInstanced = null!;
    private Matrix4x4 lightViewProjection;
    private Matrix4x4 drawnLightViewProjection;
    private float shadowNormalOffset;
    private float shadowTexelWorld;
    private Vector3 lightDirection = -Vector3.UnitY;
    // The light's box across the light (light space x and y) the maps cover.
    private Vector2 lightBoxMin;
    private Vector2 lightBoxMax;

    // Counts the frame's maps drawn from scratch; between two, each map drawn kept every caster
    // that had not moved where it was drawn before, so a frame drawn over one still shows their
    // shadows right. The casters that moved in this frame's map, as drawn before and now:
    private int frameMapEpoch;
    private readonly List<(Caster Then, Caster Now)> movedCasters = [];

    /// <summary>Times a shadow map was drawn (each is kept while its casters stay still); for diagnostics and tests.</summary>
    public int ShadowMapDraws { get; private set; }

    /// <summary>Times the still scenery's shadow map was drawn; for diagnostics and tests.</summary>
    public int StaticShadowMapDraws { get; private set; }

    private static int ShadowMapSizeFor(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => 0,
        GraphicsQuality.Medium => MediumShadowMapSize,
        _ => HighShadowMapSize,
    };

    // Lookups per side of a soft shadow: each one already filters 2 x 2 texels in hardware.
    private static int SoftShadowTaps(GraphicsQuality quality) => quality == GraphicsQuality.High ? 3 : 2;

    private void LoadShadowPass()
    {
        depth = ShaderProgram.Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, instanced: false, "shadow depth");
        depthInstanced = ShaderProgram.Load(ShaderSources.DepthInstancedVertex, ShaderSources.DepthFragment, instanced: true, "instanced shadow depth");
    }

    private void UnloadShadowPass()
    {
        depth.Dispose();
        depthInstanced.Dispose();
        FreeShadowMap();
    }

    private void FreeShadowMap()
    {
        staticMap.Free();
        frameMap.Free();
        staticMap = frameMap = default;
        shadowDepthTexture = 0;
        shadowMapSize = 0;
        shadowMapCurrent = false;
        staticMapCurrent = false;
    }

    /// <summary>Two depth maps of the given side with hardware comparison; false when the driver cannot give them.</summary>
    private bool EnsureShadowMap(int size)
    {
        if (shadowMapSize == size && staticMap.Texture != 0)
        {
            return true;
        }

        FreeShadowMap();
        if (noHardwareCompare)
        {
            return false;
        }

        if (!DepthMap.TryCreate(size, out staticMap, out var fault) || !DepthMap.TryCreate(size, out frameMap, out fault))
        {
            noHardwareCompare = true;
            Log.Warning(fault);
            FreeShadowMap();
            return false;
        }

        shadowMapSize = size;
        return true;
    }

    /// <summary>
    /// Brings the casters' depth as seen from the main light up to date; false when there is
    /// nothing to shadow or shadows are off. The scenery's map is drawn again only when the
    /// light's box or the scenery changed; the frame's map only when that happened or a moving
    /// caster in it moved. Without moving casters the scenery's map is the frame's.
    /// </summary>
    private bool DrawShadowMap(RenderSystem scene, Light sun, Camera camera)
    {
        var size = ShadowMapSizeFor(scene.Quality);
        if (size == 0)
        {
            FreeShadowMap();
            return false;
        }

        if (!EnsureShadowMap(size) || !FitLightBox(scene, sun, camera, out var view, out var projection))
        {
            return false;
        }

        lightViewProjection = view * projection;
        var staticDrawn = false;
        if (!staticMapCurrent || lightViewProjection != staticLightViewProjection || scenery.Epoch != staticEpoch)
        {
            staticMapCurrent = true;
            staticLightViewProjection = lightViewProjection;
            staticEpoch = scenery.Epoch;
            DrawCasters(staticMap, view, projection, staticCasters);
            StaticShadowMapDraws++;
            ShadowMapDraws++;
            staticDrawn = true;
        }

        if (currentCasters.Count == 0)
        {
            shadowDepthTexture = staticMap.Texture;
            shadowMapCurrent = false;
            return true;
        }

        shadowDepthTexture = frameMap.Texture;
        // Drawn over the same scenery map from the same light, the frame's map differs from it
        // only where moving casters were drawn: that is all it takes back before they are drawn anew.
        var overLast = !staticDrawn && shadowMapCurrent && lightViewProjection == drawnLightViewProjection;
        if (overLast && SamePoses(currentCasters, drawnCasters))
        {
            return true;
        }

        var back = overLast ? CasterTexels(currentCasters, drawnCasters, size) : new PixelRect(0, 0, size, size);
        // The same casters in the same order: those that stayed put are drawn where they were
        // drawn before, the others where they are now. A caster that moved by less than the
        // stillness allowance is drawn anew too, since the map is drawn anyway: left at its old
        // pose, each part of a swaying figure would cross the allowance on its own and ask for a
        // map of its own, where drawn together they share one. Its shadow is then drawn again in
        // the frame with the others', so frame and map still agree.
        movedCasters.Clear();
        if (overLast && currentCasters.Count == drawnCasters.Count)
        {
            for (var i = 0; i < currentCasters.Count && overLast; i++)
            {
                var now = currentCasters[i];
                var then = drawnCasters[i];
                if (!ReferenceEquals(now.Owner, then.Owner) || now.Casting != then.Casting)
                {
                    overLast = false;
                }
                else if (ReferenceEquals(now.Mesh, then.Mesh) && now.Version == then.Version && now.LocalToWorld == then.LocalToWorld)
                {
                    currentCasters[i] = then;
                }
                else
                {
                    movedCasters.Add((then, now));
                }
            }
        }
        else
        {
            overLast = false;
        }

        if (!overLast)
        {
            movedCasters.Clear();
            frameMapEpoch++;
        }

        (drawnCasters, currentCasters) = (currentCasters, drawnCasters);
        drawnLightViewProjection = lightViewProjection;
        shadowMapCurrent = true;
        ShadowMapDraws++;
        if (back.IsEmpty || GlBlit.Copy(staticMap.Framebuffer, frameMap.Framebuffer, back, colour: false, depth: true))
        {
            DrawCasters(frameMap, view, projection, drawnCasters, clear: false);
        }
        else
        {
            // No copy on this driver: the frame's map draws the scenery as well.
            DrawCasters(frameMap, view, projection, staticCasters);
            DrawCasters(frameMap, view, projection, drawnCasters, clear: false);
        }

        return true;
    }

    private void DrawCasters(DepthMap target, Matrix4x4 view, Matrix4x4 projection, List<Caster> casters, bool clear = true)
    {
        Rl.BeginTextureMode(target.Target);
        if (clear)
        {
            Rl.ClearBackground(Raylib_cs.Color.White);
        }

        Rl.BeginMode3D(placeholderCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        shadowInstances.Clear();
        for (var i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (c.Mesh.SharedShape is { } shape)
            {
                shadowInstances.Add(shape, null, false, c.LocalToWorld, c.Mesh.ShapeColor);
                continue;
            }

            if (c.Casting == ShadowCastingMode.TwoSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                // Same winding as the camera's view: front faces cast.
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
            }

            DrawParts(meshes.Get(c.Mesh, frame), depth.Material, c.LocalToWorld);
        }

        // Copies are closed shapes: which side casts makes no difference.
        Rlgl.DisableBackfaceCulling();
        for (var b = 0; b < shadowInstances.Count; b++)
        {
            var batch = shadowInstances[b];
            DrawInstanced(meshes.Get(batch.Shape, frame), depthInstanced.Material, batch.AsSpan());
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rl.EndMode3D();
        Rl.EndTextureMode();
    }

    // The texels of the map the casters of both lists can cover (their boxes across the light,
    // widened by a texel for rasterising).
    private PixelRect CasterTexels(List<Caster> a, List<Caster> b, int size)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var list in (ReadOnlySpan<List<Caster>>)[a, b])
        {
            for (var i = 0; i < list.Count; i++)
            {
                min = Vector2.Min(min, new Vector2(list[i].LightMin.X, list[i].LightMin.Y));
                max = Vector2.Max(max, new Vector2(list[i].LightMax.X, list[i].LightMax.Y));
            }
        }

        if (!(min.X <= max.X))
        {
            return default;
        }

        var scale = new Vector2(size) / (lightBoxMax - lightBoxMin);
        var lo = (min - lightBoxMin) * scale;
        var hi = (max - lightBoxMin) * scale;
        var x0 = Math.Clamp((int)MathF.Floor(lo.X) - 1, 0, size);
        var y0 = Math.Clamp((int)MathF.Floor(lo.Y) - 1, 0, size);
        var x1 = Math.Clamp((int)MathF.Ceiling(hi.X) + 1, 0, size);
        var y1 = Math.Clamp((int)MathF.Ceiling(hi.Y) + 1, 0, size);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    private bool SamePoses(List<Caster> now, List<Caster> drawn)
    {
        if (now.Count != drawn.Count)
        {
            return false;
        }

        var still = StillTexels * shadowTexelWorld;
        for (var i = 0; i < now.Count; i++)
        {
            var a = now[i];
            var b = drawn[i];
            if (!ReferenceEquals(a.Owner, b.Owner) || !ReferenceEquals(a.Mesh, b.Mesh) || a.Version != b.Version || a.Casting != b.Casting)
            {
                return false;
            }

            if (a.LocalToWorld != b.LocalToWorld && !WithinStill(a.Mesh.Bounds, a.LocalToWorld, b.LocalToWorld, still))
            {
                return false;
            }
        }

        return true;
    }

    // True when no point of a box moved more than `still` across the light, nor twice that along
    // it, between two placements. The move is affine over the box, so it is largest at a corner.
    // Across the light a move shifts the shadow; along it, only the depth the caster's own
    // surfaces are compared with, which the lookup's offset off the surface (a texel and a half
    // towards a light it faces) and its depth bias absorb.
    private bool WithinStill(Bounds local, Matrix4x4 now, Matrix4x4 then, float still)
    {
        var d = lightDirection;
        for (var k = 0; k < 8; k++)
        {
            var c = new Vector3((k & 1) == 0 ? local.Min.X : local.Max.X, (k & 2) == 0 ? local.Min.Y : local.Max.Y, (k & 4) == 0 ? local.Min.Z : local.Max.Z);
            var move = Vector3.Transform(c, now) - Vector3.Transform(c, then);
            var along = Vector3.Dot(move, d);
            if (MathF.Abs(along) > 2f * still || (move - (d * along)).LengthSquared() > still * still)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// An orthographic box along the light over what the camera sees up to the shadow distance,
    /// deep enough to hold every caster near the camera that can throw a shadow into it; the
    /// casters inside it are listed in <see cref="staticCasters"/> (the scenery's merged groups)
    /// and <see cref="currentCasters"/> (everything else).
    /// </summary>
    private bool FitLightBox(RenderSystem scene, Light sun, Camera camera, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var d = sun.Direction;
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : -Vector3.UnitY;
        lightDirection = d;
        var hint = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(hint, d));
        var up = Vector3.Cross(d, right);

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var eye = camera.Node.Position;
        candidates.Clear();
        var renderers = scene.Renderers;
        for (var n = 0; n < renderers.Count; n++)
        {
            var r = renderers[n];
            if (r.shadowCastingMode == ShadowCastingMode.Off || r.Mesh is not { } mesh || scenery.IsStill(r))
            {
                continue;
            }

            AddCandidate(r, mesh, r.WorldBounds, r.Node.LocalToWorldMatrix, r.shadowCastingMode, isStatic: false);
        }

        var groups = scenery.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Casting != ShadowCastingMode.Off)
            {
                AddCandidate(group, group.Merged, group.Merged.Bounds, Matrix4x4.Identity, group.Casting, isStatic: true);
            }
        }

        var resting = scenery.Resting;
        for (var i = 0; i < resting.Count; i++)
        {
            var r = resting[i].Renderer;
            if (r.shadowCastingMode != ShadowCastingMode.Off && r.Mesh is { } mesh)
            {
                AddCandidate(r, mesh, r.WorldBounds, r.Node.LocalToWorldMatrix, r.shadowCastingMode, isStatic: true);
            }
        }

        void AddCandidate(object owner, Mesh mesh, Bounds b, Matrix4x4 placement, ShadowCastingMode casting, bool isStatic)
        {
            if (Vector3.Distance(b.ClosestPoint(eye), eye) > ShadowReach)
            {
                return;
            }

            var (lo, hi) = LightSpace(b, right, up, d);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            candidates.Add(new Caster(owner, mesh, mesh.Version, placement, casting, isStatic, lo, hi, b));
        }

        view = projection = default;
        if (!(min.X <= max.X))
        {
            return false;
        }

        // Across the light, only what the camera can see needs a shadow.
        var (viewLo, viewHi) = ViewInLightSpace(camera, right, up, d);
        min = new Vector3(MathF.Max(min.X, viewLo.X), MathF.Max(min.Y, viewLo.Y), min.Z);
        max = new Vector3(MathF.Min(max.X, viewHi.X), MathF.Min(max.Y, viewHi.Y), max.Z);
        if (!(min.X < max.X && min.Y < max.Y))
        {
            return false;
        }

        min = SnapDown(min - new Vector3(0.5f));
        max = SnapUp(max + new Vector3(0.5f));
        currentCasters.Clear();
        staticCasters.Clear();
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.LightMax.X >= min.X && c.LightMin.X <= max.X && c.LightMax.Y >= min.Y && c.LightMin.Y <= max.Y)
            {
                (c.Static ? staticCasters : currentCasters).Add(c);
            }
        }

        // Light space to eye space: x right, y up, z towards the light (the mirror of the travel direction).
        view = new Matrix4x4(
            right.X, up.X, -d.X, 0f,
            right.Y, up.Y, -d.Y, 0f,
            right.Z, up.Z, -d.Z, 0f,
            0f, 0f, 0f, 1f);
        projection = Orthographic(min.X, max.X, min.Y, max.Y, min.Z, max.Z);
        lightBoxMin = new Vector2(min.X, min.Y);
        lightBoxMax = new Vector2(max.X, max.Y);
        shadowTexelWorld = MathF.Max(max.X - min.X, max.Y - min.Y) / shadowMapSize;
        shadowNormalOffset = 1.5f * shadowTexelWorld;
        return true;
    }

    private static (Vector3 Min, Vector3 Max) LightSpace(Bounds b, Vector3 right, Vector3 up, Vector3 d)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var l = new Vector3(Vector3.Dot(c, right), Vector3.Dot(c, up), Vector3.Dot(c, d));
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
        }

        return (min, max);
    }

    // The camera's view up to the shadow distance, as a box in light space.
    private static (Vector3 Min, Vector3 Max) ViewInLightSpace(Camera camera, Vector3 right, Vector3 up, Vector3 d)
    {
        var node = camera.Node;
        var tanY = MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
        var tanX = tanY * camera.Aspect;
        var near = MathF.Max(camera.nearClipPlane, 1e-3f);
        var far = MathF.Max(near, MathF.Min(camera.farClipPlane, ShadowDistance));
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var z = (i & 4) == 0 ? near : far;
            var x = ((i & 1) == 0 ? -tanX : tanX) * z;
            var y = ((i & 2) == 0 ? -tanY : tanY) * z;
            var c = node.Position + (node.Forward * z) + (node.Right * x) + (node.Up * y);
            var l = new Vector3(Vector3.Dot(c, right), Vector3.Dot(c, up), Vector3.Dot(c, d));
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
        }

        return (min, max);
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

    /// <summary>One thing that throws a shadow: a renderer, or a merged group of the scenery (<see cref="Static"/>).</summary>
    private readonly record struct Caster(object Owner, Mesh Mesh, int Version, Matrix4x4 LocalToWorld, ShadowCastingMode Casting, bool Static, Vector3 LightMin, Vector3 LightMax, Bounds WorldBounds);
}
