using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

// The frame drawn over a kept picture of the still scenery: copy the picture, draw the scenery
// again only where moving casters throw shadows onto it, then everything that moves.
public sealed partial class RaylibBackend
{
    // Samples per pixel of a multisampled window (raylib's 4x hint).
    private const int WindowSamples = 4;

    private readonly SceneryPicture picture = new();
    private readonly List<ShadowPatch> shadowPatches = [];
    private bool pictureFailed;
    private SceneryPicture.Key previousPictureKey;
    private bool multisampledCopyRefused;

    /// <summary>
    /// Merges the still scenery into few meshes and keeps a picture of it between frames (default
    /// true). False draws every renderer on its own each frame, as before; for comparisons.
    /// </summary>
    public bool KeepStillScenery
    {
        get => scenery.Enabled;
        set
        {
            scenery.Enabled = value;
            picture.Forget();
        }
    }

    /// <summary>Times the kept picture of the scenery was drawn; for diagnostics and tests.</summary>
    public int SceneryPictureDraws { get; private set; }

    /// <summary>
    /// Draws the 3D part of the frame over the kept picture; false when that cannot be done here
    /// (no scenery, no copy or no multisampled framebuffers on this driver), and the caller draws
    /// the frame whole. A multisampled window gets a multisampled picture and frame.
    /// </summary>
    // The screen shift (OpenGL's axes, y up) that shows the camera's shake on a picture drawn
    // from its resting place; null when the shake is drawn as it is (no shake, a multisampled
    // window whose copies cannot scale, no kept scenery).
    private Vector2? JoltShift(Camera camera)
    {
        var jolt = camera.ShakeOffset;
        if (jolt == Vector3.Zero || multisampled || !scenery.Enabled || pictureFailed || !GlBlit.Available)
        {
            return null;
        }

        // Where a point at the focus distance lies on screen from the shaken place, against the
        // resting place: the resting camera sees the point minus the jolt where the shaken one
        // sees the point.
        var node = camera.Node;
        var rest = node.Position - jolt;
        var focus = rest + Vector3.Transform(Vector3.UnitZ, node.Rotation) * MathF.Max(camera.ShakeFocusDistance, camera.nearClipPlane);
        var fromShaken = Vector3.Transform(focus - node.Position, Quaternion.Conjugate(node.Rotation));
        var fromRest = Vector3.Transform(focus - rest, Quaternion.Conjugate(node.Rotation));
        var tan = MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
        var pixels = Rl.GetRenderHeight() * 0.5f / tan;
        // A point's screen x is its view x over its depth (x right); OpenGL's y is up, as the view's.
        var dx = (fromShaken.X / fromShaken.Z - fromRest.X / fromRest.Z) * pixels;
        var dy = (fromShaken.Y / fromShaken.Z - fromRest.Y / fromRest.Z) * pixels;
        return float.IsFinite(dx) && float.IsFinite(dy) ? new Vector2(dx, dy) : null;
    }

    private bool DrawOverSceneryPicture(RenderSystem scene, Camera camera, Light? sun, bool shadows, ParticleSystem? particles, Vector2? jolt = null)
    {
        if (pictureFailed || !scenery.Enabled || (scenery.Groups.Count == 0 && scenery.Resting.Count == 0) || !GlBlit.Available)
        {
            return false;
        }

        var width = Math.Max(1, Rl.GetRenderWidth());
        var height = Math.Max(1, Rl.GetRenderHeight());
        if (!picture.Ensure(width, height, multisampled ? WindowSamples : 1))
        {
            Refuse("This OpenGL driver cannot make multisampled framebuffers");
            return false;
        }

        var taps = shadows && sun is not null && sun.shadows == LightShadows.Soft ? SoftShadowTaps(scene.Quality) : 1;
        var key = new SceneryPicture.Key(camera.ViewMatrix, camera.ProjectionMatrix, scenery.Epoch, shadows ? StaticShadowMapDraws : -1, shadows, taps, camera.clearColor);
        var previous = previousPictureKey;
        previousPictureKey = key;
        if (!picture.Holds(key, frameLights, lightPositions, lightDirections, lightColors))
        {
            // While the view keeps changing (a camera turn, a shake) a picture would be thrown
            // away each frame: draw the level whole until it holds still for a frame.
            if (key != previous)
            {
                return false;
            }

            Rl.BeginTextureMode(picture.Still);
            Rl.ClearBackground(ToRl(camera.clearColor));
            // The picture carries the scenery's own shadows only; moving casters' are added per frame.
            var frameMapTexture = shadowDepthTexture;
            shadowDepthTexture = staticMap.Texture;
            BeginScenePass(scene, camera, sun, shadows);
            DrawStill(camera, null);
            EndScenePassTextures();
            EndScene();
            shadowDepthTexture = frameMapTexture;
            Rl.EndTextureMode();
            picture.Keep(key, frameLights, lightPositions, lightDirections, lightColors);
            SceneryPictureDraws++;
        }

        // The frame is drawn in a framebuffer of its own, then copied to the window: copying depth
        // into the window's own buffer is slower on the drivers tried, and some refuse it.
        if (!GlBlit.Copy(picture.Still.Id, picture.Frame.Id, width, height, colour: true, depth: true))
        {
            Refuse();
            return false;
        }

        Rl.BeginTextureMode(picture.Frame);
        BeginScenePass(scene, camera, sun, shadows);
        var redraw = shadows;
        // What moves first: the scenery drawn again under moving shadows is then shaded only
        // where no mover hides it.
        DrawMovables(scene, camera);
        if (redraw)
        {
            RedrawUnderMovingShadows(camera, width, height);
        }

        EndScenePassTextures();
        DrawParticles(particles, camera);
        EndScene();
        Rl.EndTextureMode();
        // A multisampled frame goes into the multisampled window sample for sample where the
        // driver allows it; else it is resolved and laid in as one square (which some drivers
        // resolve a little soft).
        if (jolt is { } shift && picture.Samples == 1)
        {
            if (!GlBlit.CopyShifted(picture.Frame.Id, width, height, shift.X, shift.Y))
            {
                Refuse();
                return false;
            }

            return true;
        }

        if (picture.Samples == 1 || !multisampledCopyRefused)
        {
            if (!GlBlit.Copy(picture.Frame.Id, 0, width, height, colour: true, depth: false))
            {
                if (picture.Samples == 1)
                {
                    Refuse();
                    return false;
                }

                multisampledCopyRefused = true;
            }
        }

        if (picture.Samples > 1 && multisampledCopyRefused)
        {
            if (!GlBlit.Copy(picture.Frame.Id, picture.Resolved.Id, width, height, colour: true, depth: false))
            {
                Refuse();
                return false;
            }

            Rlgl.DisableColorBlend();
            Rl.DrawTextureRec(picture.Resolved.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        return true;
    }

    // The scenery is drawn again only when its picture or shadow map is: its GPU copies must
    // outlast the idle sweep, or the next redraw (a camera turn) would upload the level again.
    private void KeepSceneryUploaded()
    {
        var groups = scenery.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            meshes.KeepAlive(groups[g].Merged, frame);
        }

        var resting = scenery.Resting;
        for (var i = 0; i < resting.Count; i++)
        {
            meshes.KeepAlive(resting[i].Mesh, frame);
        }
    }

    private void Refuse(string reason = "This OpenGL driver refused to copy between framebuffers")
    {
        pictureFailed = true;
        picture.Dispose();
        Log.Warning($"{reason}; the level is drawn whole every frame.");
    }

    /// <summary>
    /// Draws the scenery again, with the frame's shadow map, where moving casters' shadows can
    /// fall on it: per caster, the window rectangle of its box swept along the light until it has
    /// left the scenery that receives shadows (overlapping rectangles drawn as one), and only the
    /// scenery inside that swept box.
    /// </summary>
    private void RedrawUnderMovingShadows(Camera camera, int width, int height)
    {
        var casters = shadowMapCurrent ? drawnCasters : null;
        if (casters is null || casters.Count == 0)
        {
            return;
        }

        var rMin = new Vector3(float.PositiveInfinity);
        var rMax = new Vector3(float.NegativeInfinity);
        var groups = scenery.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            if (groups[g].ReceiveShadows && groups[g].Casting != ShadowCastingMode.ShadowsOnly)
            {
                rMin = Vector3.Min(rMin, groups[g].Merged.Bounds.Min);
                rMax = Vector3.Max(rMax, groups[g].Merged.Bounds.Max);
            }
        }

        var resting = scenery.Resting;
        for (var i = 0; i < resting.Count; i++)
        {
            var r = resting[i].Renderer;
            if (r.receiveShadows && r.shadowCastingMode != ShadowCastingMode.ShadowsOnly)
            {
                var b = r.WorldBounds;
                rMin = Vector3.Min(rMin, b.Min);
                rMax = Vector3.Max(rMax, b.Max);
            }
        }

        if (!(rMin.X <= rMax.X))
        {
            return;
        }

        var d = frameLights.SunDirection;
        // Filter taps and the lookup's offset off the surface widen what a caster darkens.
        var margin = (3f * shadowTexelWorld) + (2f * shadowNormalOffset);
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        shadowPatches.Clear();
        for (var i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            var b = MeshRenderer.TransformBounds(c.Mesh.Bounds, c.LocalToWorld);
            var lo = b.Min - new Vector3(margin);
            var hi = b.Max + new Vector3(margin);
            var reach = Reach(lo, hi, d, rMin, rMax);
            var swept = Bounds.FromMinMax(Vector3.Min(lo, lo + (d * reach)), Vector3.Max(hi, hi + (d * reach)));
            if (!OnScreen(lo, hi, d * reach, viewProjection, camera.nearClipPlane, width, height, out var rect))
            {
                continue;
            }

            AddPatch(new ShadowPatch(rect, swept));
        }

        if (shadowPatches.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        for (var i = 0; i < shadowPatches.Count; i++)
        {
            var (rect, box) = shadowPatches[i];
            Rlgl.Scissor(rect.X, rect.Y, rect.W, rect.H);
            // Same triangles, same depth: the redrawn scenery passes the depth test it set itself.
            DrawStill(camera, box);
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.DisableScissorTest();
    }

    // Merges a patch with every one it overlaps, so no pixel is drawn twice.
    private void AddPatch(ShadowPatch patch)
    {
        for (var i = 0; i < shadowPatches.Count; i++)
        {
            var other = shadowPatches[i];
            if (patch.Rect.Overlaps(other.Rect))
            {
                shadowPatches.RemoveAt(i);
                AddPatch(new ShadowPatch(patch.Rect.Union(other.Rect), Union(patch.Box, other.Box)));
                return;
            }
        }

        shadowPatches.Add(patch);
    }

    private static Bounds Union(Bounds a, Bounds b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>
    /// The window rectangle (OpenGL's, from the bottom left, a little widened) of the box lo..hi
    /// swept by <paramref name="sweep"/>; the whole window when part of it lies behind the eye.
    /// </summary>
    private static bool OnScreen(Vector3 lo, Vector3 hi, Vector3 sweep, Matrix4x4 viewProjection, float near, int width, int height, out PixelRect rect)
    {
        rect = default;
        var sMin = new Vector2(float.PositiveInfinity);
        var sMax = new Vector2(float.NegativeInfinity);
        for (var k = 0; k < 16; k++)
        {
            var p = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            if ((k & 8) != 0)
            {
                p += sweep;
            }

            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (clip.W <= near * 0.5f)
            {
                rect = new PixelRect(0, 0, width, height);
                return true;
            }

            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            sMin = Vector2.Min(sMin, ndc);
            sMax = Vector2.Max(sMax, ndc);
        }

        var x0 = Math.Clamp((int)MathF.Floor(((sMin.X + 1f) * 0.5f * width) - 2f), 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling(((sMax.X + 1f) * 0.5f * width) + 2f), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(((sMin.Y + 1f) * 0.5f * height) - 2f), 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling(((sMax.Y + 1f) * 0.5f * height) + 2f), 0, height);
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }

        rect = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>
    /// How far along <paramref name="d"/> any point of the box lo..hi must travel to have left the
    /// receivers' box: for each side the ray heads to, the farthest any corner needs; the nearest
    /// of those sides bounds every ray.
    /// </summary>
    private static float Reach(Vector3 lo, Vector3 hi, Vector3 d, Vector3 rMin, Vector3 rMax)
    {
        var reach = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var step = d[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                continue;
            }

            // The corner farthest behind the exit side, along this axis.
            var exit = step > 0f ? rMax[axis] : rMin[axis];
            var from = step > 0f ? lo[axis] : hi[axis];
            reach = MathF.Min(reach, MathF.Max(0f, (exit - from) / step));
        }

        return float.IsFinite(reach) ? reach : 0f;
    }

    /// <summary>A window rectangle to draw the scenery again in, and the world box of the scenery that can show there.</summary>
    private readonly record struct ShadowPatch(PixelRect Rect, Bounds Box);
}
