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
    private bool shiftedCopyRefused;
    // Most casters moved in the frame's shadow map for the kept frame to be drawn again only in part.
    private const int MostCastersInPart = 16;

    private readonly KeptFrame keptFrame = new();
    // Per moving renderer of the kept frame (by its index) while a part of it is drawn again:
    // whether it changed, and the window rectangle it covers (now if it changed, else as kept).
    private readonly List<bool> moverChanged = [];
    private readonly List<PixelRect> moverRects = [];
    private readonly List<(MeshRenderer Renderer, Mesh Mesh)> moverMeshes = [];
    // Where the frame's framebuffer was last drawn over the picture, and which picture (its draw
    // count; -1: none) was copied in under it; outside that rectangle it still shows the picture.
    private PixelRect frameDrawn;
    private int frameDrawnOver = -1;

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
            keptFrame.Forget();
        }
    }

    /// <summary>Times the kept picture of the scenery was drawn; for diagnostics and tests.</summary>
    public int SceneryPictureDraws { get; private set; }

    /// <summary>
    /// Times a frame was drawn over the kept picture; a frame in which nothing moved is copied to
    /// the window again instead. For diagnostics and tests.
    /// </summary>
    public int FrameDraws { get; private set; }

    /// <summary>Of <see cref="FrameDraws"/>, the times only the part round what changed was drawn again; for diagnostics and tests.</summary>
    public int PartFrameDraws { get; private set; }

    /// <summary>Times the level was drawn whole, without the kept picture; for diagnostics and tests.</summary>
    public int WholeLevelDraws { get; private set; }

    /// <summary>
    /// Draws the 3D part of the frame over the kept picture; false when that cannot be done here
    /// (no scenery, no copy or no multisampled framebuffers on this driver), and the caller draws
    /// the frame whole. A multisampled window gets a multisampled picture and frame.
    /// </summary>
    // The screen shift (OpenGL's axes, y up) that shows the camera's shake on a picture drawn
    // from its resting place; null when the shake is drawn as it is (no shake, no kept scenery,
    // a multisampled window whose driver refused a shifted copy).
    private Vector2? JoltShift(Camera camera)
    {
        var jolt = camera.ShakeOffset;
        if (jolt == Vector3.Zero || (multisampled && (multisampledCopyRefused || shiftedCopyRefused)) || !scenery.Enabled || pictureFailed || !GlBlit.Available)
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
        // into the window's own buffer is slower on the drivers tried, and some refuse it. It
        // stays there: a frame where nothing moved is only copied again.
        var frameKey = new KeptFrame.Key(key, SceneryPictureDraws, frameMapEpoch, shadowMapCurrent, scene, width, height);
        // Particles are laid over the frame in the window where the driver allows: the frame
        // itself then holds while only they move.
        var frameDepth = picture.FrameDepthTexture;
        var particlesOver = CanLayParticlesOver(frameDepth, picture.Samples);
        var inFrame = particlesOver ? null : particles;
        if (keptFrame.Holds(frameKey) && PlanRedraw(scene, camera, inFrame, shadows, width, height, out var changed))
        {
            if (!changed.IsEmpty && !RedrawPart(scene, camera, sun, shadows, changed, width, height))
            {
                return false;
            }
        }
        else
        {
            // Only what the last frame drew over this same picture needs the picture back.
            var restore = frameDrawnOver == SceneryPictureDraws ? frameDrawn : new PixelRect(0, 0, width, height);
            if (!restore.IsEmpty && !GlBlit.Copy(picture.Still.Id, picture.Frame.Id, restore, colour: true, depth: true))
            {
                Refuse();
                return false;
            }

            Rl.BeginTextureMode(picture.Frame);
            BeginScenePass(scene, camera, sun, shadows);
            // What moves first: the scenery drawn again under moving shadows is then shaded only
            // where no mover hides it.
            DrawMovables(scene, camera);
            shadowPatches.Clear();
            if (shadows)
            {
                RedrawUnderMovingShadows(camera, width, height);
            }

            EndScenePassTextures();
            DrawParticles(inFrame, camera);
            EndScene();
            Rl.EndTextureMode();
            KeepFrame(frameKey, scene, camera, inFrame, width, height);
            FrameDraws++;
        }

        // A multisampled frame goes into the multisampled window sample for sample where the
        // driver allows it; else it is resolved and laid in as one square (which some drivers
        // resolve a little soft).
        if (jolt is { } shift && (picture.Samples == 1 || !multisampledCopyRefused))
        {
            if (GlBlit.CopyShifted(picture.Frame.Id, width, height, shift.X, shift.Y))
            {
                if (particlesOver)
                {
                    LayParticlesOver(particles, camera, frameDepth, picture.Samples, GlBlit.ShiftPixels(shift.X, shift.Y, width, height), width, height);
                }

                return true;
            }

            if (picture.Samples == 1)
            {
                Refuse();
                return false;
            }

            // Multisampled copies may have to keep their place on some drivers: shaken frames are
            // drawn whole from now on, this one is shown unshaken.
            shiftedCopyRefused = true;
            Log.Warning("This OpenGL driver refused a shifted multisampled copy; shaken frames are drawn whole.");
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

        if (particlesOver)
        {
            LayParticlesOver(particles, camera, frameDepth, picture.Samples, (0, 0), width, height);
        }

        return true;
    }

    // Notes what the frame just drawn shows, and where it drew over the picture: the moving
    // renderers' boxes on screen and the scenery drawn again under their shadows. A frame with
    // particles drawn into it is never kept, and counts as drawn all over.
    private void KeepFrame(in KeptFrame.Key key, RenderSystem scene, Camera camera, ParticleSystem? particles, int width, int height)
    {
        frameDrawnOver = SceneryPictureDraws;
        if (AnyLive(particles))
        {
            keptFrame.Forget();
            frameDrawn = new PixelRect(0, 0, width, height);
            return;
        }

        keptFrame.Begin(key);
        var drawn = default(PixelRect);
        for (var i = 0; i < shadowPatches.Count; i++)
        {
            drawn = drawn.Union(shadowPatches[i].Rect);
        }

        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (DrawnAsMoving(r, camera, out var mesh))
            {
                var b = r.WorldBounds;
                if (!OnScreen(b.Min, b.Max, viewProjection, camera.nearClipPlane, width, height, out var rect))
                {
                    rect = default;
                }

                keptFrame.Add(r, mesh, r.material ?? defaultMaterial, rect);
                drawn = drawn.Union(rect);
            }
        }

        frameDrawn = drawn;
    }

    // True when the kept frame can be brought up to date by drawing at most a part of it again:
    // every moving renderer the camera sees now is one the kept frame drew, in the same order, and
    // no particle that would be drawn into the frame is alive. The part is the window rectangle
    // round every renderer that changed (moved more than a fraction of a pixel, or its mesh or
    // look changed: where it was and where it is) and round the shadows of every caster that
    // moved in the frame's shadow map (where they fell and where they fall); empty when nothing
    // changed and the frame is only copied again.
    private bool PlanRedraw(RenderSystem scene, Camera camera, ParticleSystem? particles, bool shadows, int width, int height, out PixelRect part)
    {
        part = default;
        // Each moved caster's reach is sought over every receiver: past a few, the frame is drawn whole.
        if (AnyLive(particles) || movedCasters.Count > MostCastersInPart)
        {
            return false;
        }

        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var halfScreen = new Vector2(width * 0.5f, height * 0.5f);
        moverChanged.Clear();
        moverRects.Clear();
        moverMeshes.Clear();
        var n = 0;
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!DrawnAsMoving(r, camera, out var mesh))
            {
                continue;
            }

            if (!keptFrame.IsAt(n, r))
            {
                return false;
            }

            var kept = keptFrame.RectAt(n);
            if (keptFrame.Shows(n, r, mesh, r.material ?? defaultMaterial, viewProjection, halfScreen))
            {
                moverChanged.Add(false);
                moverRects.Add(kept);
            }
            else
            {
                var b = r.WorldBounds;
                if (!OnScreen(b.Min, b.Max, viewProjection, camera.nearClipPlane, width, height, out var now))
                {
                    now = default;
                }

                moverChanged.Add(true);
                moverRects.Add(now);
                part = part.Union(kept).Union(now);
            }

            moverMeshes.Add((r, mesh));
            n++;
        }

        if (n != keptFrame.Count)
        {
            return false;
        }

        if (shadows)
        {
            for (var i = 0; i < movedCasters.Count; i++)
            {
                var (then, now) = movedCasters[i];
                part = part.Union(ShadowsOver(then.WorldBounds, scene, camera, width, height)).Union(ShadowsOver(now.WorldBounds, scene, camera, width, height));
            }
        }

        // Not drawn this frame, still shown: their GPU copies must outlast the idle sweep.
        for (var i = 0; i < n; i++)
        {
            var mesh = keptFrame.MeshAt(i);
            meshes.KeepAlive(mesh.SharedShape ?? mesh, frame);
        }

        return true;
    }

    // Draws the kept frame again inside one window rectangle: the picture copied back there, the
    // moving renderers crossing it and the scenery under moving shadows, all cut to it.
    private bool RedrawPart(RenderSystem scene, Camera camera, Light? sun, bool shadows, PixelRect part, int width, int height)
    {
        if (!GlBlit.Copy(picture.Still.Id, picture.Frame.Id, part, colour: true, depth: true))
        {
            Refuse();
            return false;
        }

        Rl.BeginTextureMode(picture.Frame);
        BeginScenePass(scene, camera, sun, shadows);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(part.X, part.Y, part.W, part.H);
        DrawMovables(scene, camera, part);
        shadowPatches.Clear();
        if (shadows)
        {
            RedrawUnderMovingShadows(camera, width, height, part);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        EndScenePassTextures();
        EndScene();
        Rl.EndTextureMode();

        // The renderers that changed are now drawn as they are (as the plan found them).
        for (var n = 0; n < moverChanged.Count; n++)
        {
            if (moverChanged[n])
            {
                var (r, mesh) = moverMeshes[n];
                keptFrame.Set(n, r, mesh, r.material ?? defaultMaterial, moverRects[n]);
            }
        }

        frameDrawn = frameDrawn.Union(part);
        FrameDraws++;
        PartFrameDraws++;
        return true;
    }

    // The window rectangle over which a caster in the box b can shadow what receives shadows:
    // the still scenery and the moving renderers.
    private PixelRect ShadowsOver(Bounds b, RenderSystem scene, Camera camera, int width, int height)
    {
        var d = frameLights.SunDirection;
        var margin = (3f * shadowTexelWorld) + (2f * shadowNormalOffset);
        var lo = b.Min - new Vector3(margin);
        var hi = b.Max + new Vector3(margin);
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var reach = default(PixelRect);
        var groups = scenery.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.ReceiveShadows && group.Casting != ShadowCastingMode.ShadowsOnly)
            {
                reach = reach.Union(ShadowOn(group.Merged.Bounds, lo, hi, d, viewProjection, camera.nearClipPlane, width, height));
            }
        }

        var resting = scenery.Resting;
        for (var k = 0; k < resting.Count; k++)
        {
            var r = resting[k].Renderer;
            if (r.receiveShadows && r.shadowCastingMode != ShadowCastingMode.ShadowsOnly)
            {
                reach = reach.Union(ShadowOn(r.WorldBounds, lo, hi, d, viewProjection, camera.nearClipPlane, width, height));
            }
        }

        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.receiveShadows && DrawnAsMoving(r, camera, out _))
            {
                reach = reach.Union(ShadowOn(r.WorldBounds, lo, hi, d, viewProjection, camera.nearClipPlane, width, height));
            }
        }

        return reach;
    }

    // The window rectangle where the box lo..hi, swept along the light d, passes through a receiver's box.
    private static PixelRect ShadowOn(Bounds receiver, Vector3 lo, Vector3 hi, Vector3 d, Matrix4x4 viewProjection, float near, int width, int height) =>
        SweptPart(receiver, lo, hi, d, out var min, out var max) && OnScreen(min, max, viewProjection, near, width, height, out var rect) ? rect : default;

    private static bool AnyLive(ParticleSystem? particles)
    {
        if (particles is null)
        {
            return false;
        }

        var emitters = particles.Emitters;
        for (var e = 0; e < emitters.Count; e++)
        {
            if (emitters[e].LiveParticles.Length > 0)
            {
                return true;
            }
        }

        return false;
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
    /// fall on it: for each caster and each piece of scenery that receives shadows, the part of
    /// the piece's box that the caster's box swept along the light passes through, as a window
    /// rectangle (overlapping rectangles drawn as one), and only the scenery inside those parts.
    /// </summary>
    private void RedrawUnderMovingShadows(Camera camera, int width, int height, PixelRect? within = null)
    {
        var casters = shadowMapCurrent ? drawnCasters : null;
        if (casters is null || casters.Count == 0)
        {
            return;
        }

        var d = frameLights.SunDirection;
        // Filter taps and the lookup's offset off the surface widen what a caster darkens.
        var margin = (3f * shadowTexelWorld) + (2f * shadowNormalOffset);
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var groups = scenery.Groups;
        var resting = scenery.Resting;
        for (var i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            var b = MeshRenderer.TransformBounds(c.Mesh.Bounds, c.LocalToWorld);
            var lo = b.Min - new Vector3(margin);
            var hi = b.Max + new Vector3(margin);
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                if (group.ReceiveShadows && group.Casting != ShadowCastingMode.ShadowsOnly)
                {
                    AddShadowOn(group.Merged.Bounds, lo, hi, d, viewProjection, camera.nearClipPlane, width, height);
                }
            }

            for (var k = 0; k < resting.Count; k++)
            {
                var r = resting[k].Renderer;
                if (r.receiveShadows && r.shadowCastingMode != ShadowCastingMode.ShadowsOnly)
                {
                    AddShadowOn(r.WorldBounds, lo, hi, d, viewProjection, camera.nearClipPlane, width, height);
                }
            }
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
            if (within is { } clip)
            {
                rect = rect.Intersect(clip);
                if (rect.IsEmpty)
                {
                    continue;
                }
            }

            Rlgl.Scissor(rect.X, rect.Y, rect.W, rect.H);
            // Same triangles, same depth: the redrawn scenery passes the depth test it set itself.
            DrawStill(camera, box);
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.DisableScissorTest();
    }

    // Adds the patch where the box lo..hi, swept along the light d, passes through a receiver's box.
    private void AddShadowOn(Bounds receiver, Vector3 lo, Vector3 hi, Vector3 d, Matrix4x4 viewProjection, float near, int width, int height)
    {
        if (SweptPart(receiver, lo, hi, d, out var min, out var max) && OnScreen(min, max, viewProjection, near, width, height, out var rect))
        {
            AddPatch(new ShadowPatch(rect, Bounds.FromMinMax(min, max)));
        }
    }

    // The part of a receiver's box that the box lo..hi, swept along the light d, passes through.
    private static bool SweptPart(Bounds receiver, Vector3 lo, Vector3 hi, Vector3 d, out Vector3 min, out Vector3 max)
    {
        if (!SweptThrough(lo, hi, d, receiver.Min, receiver.Max, out var from, out var to))
        {
            min = max = default;
            return false;
        }

        min = Vector3.Max(Vector3.Min(lo + (d * from), lo + (d * to)), receiver.Min);
        max = Vector3.Min(Vector3.Max(hi + (d * from), hi + (d * to)), receiver.Max);
        return true;
    }

    /// <summary>
    /// The stretch of travel along <paramref name="d"/> (from 0 on) over which the box lo..hi,
    /// moved that far, overlaps the box rMin..rMax; false when it never does.
    /// </summary>
    private static bool SweptThrough(Vector3 lo, Vector3 hi, Vector3 d, Vector3 rMin, Vector3 rMax, out float from, out float to)
    {
        from = 0f;
        to = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var step = d[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                if (hi[axis] < rMin[axis] || lo[axis] > rMax[axis])
                {
                    return false;
                }

                continue;
            }

            // Overlap on this axis from where the leading side enters to where the trailing side leaves.
            var enter = ((step > 0f ? rMin[axis] - hi[axis] : rMax[axis] - lo[axis])) / step;
            var leave = ((step > 0f ? rMax[axis] - lo[axis] : rMin[axis] - hi[axis])) / step;
            from = MathF.Max(from, enter);
            to = MathF.Min(to, leave);
        }

        return from <= to && float.IsFinite(to);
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
    /// The window rectangle (OpenGL's, from the bottom left, a little widened) of the box lo..hi;
    /// the whole window when part of it lies behind the eye.
    /// </summary>
    private static bool OnScreen(Vector3 lo, Vector3 hi, Matrix4x4 viewProjection, float near, int width, int height, out PixelRect rect)
    {
        rect = default;
        var sMin = new Vector2(float.PositiveInfinity);
        var sMax = new Vector2(float.NegativeInfinity);
        for (var k = 0; k < 8; k++)
        {
            var p = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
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

    /// <summary>A window rectangle to draw the scenery again in, and the world box of the scenery that can show there.</summary>
    private readonly record struct ShadowPatch(PixelRect Rect, Bounds Box);
}
