/*
 * Checks the camera's conversions between screen, world and clip space, its culling of boxes, and
 * the choice of Camera.Main. The tests share the static Screen size, which the constructor sets to
 * 1280x720, so the expected pixels and the aspect ratio depend on it. The geometry tests pose
 * their camera through MakeCamera, while the tests of Camera.Main build scene objects themselves
 * and change their tag, enabled and active state.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly World world = new();

    public CameraTests() => Screen.SetSize(1280, 720);

    public void Dispose() => world.Dispose();

    public static TheoryData<float, float, float, float, float, float> Placements => new()
    {
        // position x, y, z, yaw, pitch, field of view
        { 0f, 0f, 0f, 0f, 0f, 60f },
        { 3f, 5f, -10f, 30f, 20f, 45f },
        { -7f, 1f, 4f, -120f, -35f, 90f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ScreenPointToRayAndWorldToScreenPointAreInverse(float x, float y, float z, float yaw, float pitch, float fov)
    {
        var camera = MakeCamera(new Vector3(x, y, z), yaw, pitch, fov);
        foreach (var screen in new[] { new Vector2(0f, 0f), new Vector2(640f, 360f), new Vector2(1279f, 719f), new Vector2(100f, 600f) })
        {
            var ray = camera.ScreenPointToRay(screen);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // Rays start at the eye, not on the near plane, so the distances below are measured
            // from the camera's position.
            Assert.Equal(new Vector3(x, y, z), ray.Origin);
            // The world-space tolerance below grows with the distance, from 0.0005 at 0.5 to 0.3
            // at 300, because float rounding grows with it too.
            foreach (var distance in new[] { 0.5f, 7f, 300f })
            {
                var back = camera.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.Equal(screen.X, back.X, 2);
                Assert.Equal(screen.Y, back.Y, 2);
                Assert.True(back.Z > 0f);
                // ScreenToWorldPoint takes depth along the forward axis, not along the ray.
                Assert.True(Vector3.Distance(ray.GetPoint(distance), camera.ScreenToWorldPoint(back)) < 1e-3f * distance);
            }
        }
    }

    [Fact]
    public void ScreenOriginIsTheTopLeftCorner()
    {
        var camera = MakeCamera(Vector3.Zero, 0f, 0f, 60f);
        Assert.Equal(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(640f, 360f)).Direction);

        var topLeft = camera.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(topLeft.X < 0f && topLeft.Y > 0f, $"top-left ray {topLeft} should point left and up");
        // The vertical field of view spans the screen's height.
        Assert.Equal(30f, MathF.Atan2(topLeft.Y, topLeft.Z) * 180f / MathF.PI, 3);

        var above = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f));
        Assert.True(above.Y < 360f);
        // Z is the depth along the forward axis: 5 for this point, although it lies about 5.39
        // from the eye.
        Assert.Equal(5f, camera.WorldToScreenPoint(new Vector3(2f, 0f, 5f)).Z, 5);
        // A point behind the camera gets a negative Z, which tells it apart from one in front.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void ViewAndProjectionMatricesDrawWhereWorldToScreenPointSays(float x, float y, float z, float yaw, float pitch, float fov)
    {
        var camera = MakeCamera(new Vector3(x, y, z), yaw, pitch, fov);
        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product; swapping the two would project before moving into eye space.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var forward = camera.Node.Forward;
        foreach (var depth in new[] { camera.nearClipPlane, 10f, camera.farClipPlane })
        {
            // The sideways offsets grow with depth, which keeps the point on one screen position
            // for all three depths and inside even the narrowest view, 45 degrees.
            var world = camera.Node.Position + (forward * depth) + (camera.Node.Right * depth * 0.2f) - (camera.Node.Up * depth * 0.1f);
            var eye = Vector3.Transform(world, camera.ViewMatrix);
            Assert.True(eye.Z < 0f, "the eye looks down -z after the mirror");

            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var screen = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * Screen.Width, 1);
            // Clip space has y pointing up and the screen has it pointing down, hence 1 - y: an
            // ndc.Y of 1 gives row 0.
            Assert.Equal(screen.Y, (1f - ndc.Y) * 0.5f * Screen.Height, 1);
            // The near plane must map to -1 and the far plane to 1. The middle depth is compared
            // with itself, so it adds no demand on the depth value.
            var expectedDepth = depth == camera.nearClipPlane ? -1f : depth == camera.farClipPlane ? 1f : ndc.Z;
            Assert.Equal(expectedDepth, ndc.Z, 3);
        }
    }

    [Fact]
    public void TheMirroredViewTurnsTheWorldsWindingAroundOnScreen()
    {
        // A clockwise front face of the left-handed world, seen from the front, must come out
        // clockwise on the window as well (the picture is not mirrored): the renderer therefore
        // treats clockwise as front.
        var camera = MakeCamera(Vector3.Zero, 0f, 0f, 60f);
        var cube = Primitives.CubeMesh();
        var vp = camera.ViewMatrix * camera.ProjectionMatrix;
        // The -z face of a cube 3 units ahead faces the camera.
        var offset = new Vector3(0f, 0f, 3f);
        for (var t = 0; t < cube.IndexCount; t += 3)
        {
            var a = cube.Vertices[cube.Triangles[t]];
            // Each face has its own vertices with one normal, so the first corner's normal tells
            // which face the triangle belongs to.
            if (cube.Normals[cube.Triangles[t]] != -Vector3.UnitZ)
            {
                continue;
            }

            var p = new Vector2[3];
            for (var k = 0; k < 3; k++)
            {
                var clip = Vector4.Transform(new Vector4(cube.Vertices[cube.Triangles[t + k]] + offset, 1f), vp);
                p[k] = new Vector2(clip.X, clip.Y) / clip.W;
            }

            // Twice the signed area with y pointing up, so clockwise is negative: (0,0), (0,1),
            // (1,0) gives 0 * 0 - 1 * 1 = -1.
            var signedArea = ((p[1].X - p[0].X) * (p[2].Y - p[0].Y)) - ((p[2].X - p[0].X) * (p[1].Y - p[0].Y));
            Assert.True(signedArea < 0f, $"triangle at {a} should be clockwise on screen");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)] // behind
    [InlineData(0f, 0f, -0.2f, 0.5f, true)] // straddles the eye
    [InlineData(0f, 0f, 1200f, 0.5f, false)] // past the far plane
    [InlineData(30f, 0f, 10f, 0.5f, false)] // far to the right
    [InlineData(-30f, 0f, 10f, 25f, true)] // to the left, but large enough to reach in
    [InlineData(0f, 8f, 10f, 0.5f, false)] // above the top edge
    public void CanSeeRejectsOnlyBoxesOutsideTheView(float x, float y, float z, float half, bool visible)
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), 40f, 10f, 60f);
        // The rows are given in the camera's own space and moved into the world here, so they hold
        // for any pose. At depth 10 the view reaches 10 * tan 30 = 5.77 up and, at 16:9, 10.26
        // sideways, which puts y = 8 and x = 30 outside.
        var centre = camera.Node.TransformPoint(new Vector3(x, y, z));
        Assert.Equal(visible, camera.CanSee(new Bounds(centre, new Vector3(half))));
    }

    [Fact]
    public void EveryPointThatLandsOnTheScreenCanBeSeen()
    {
        var camera = MakeCamera(new Vector3(-2f, 1f, 0f), -60f, 25f, 75f);
        // The grid includes 0, 1280 and 720, so some points lie right on the view's side planes;
        // culling must not lose these zero-sized boxes to rounding.
        for (var sx = 0f; sx <= 1280f; sx += 160f)
        {
            for (var sy = 0f; sy <= 720f; sy += 90f)
            {
                var p = camera.ScreenPointToRay(new Vector2(sx, sy)).GetPoint(50f);
                Assert.True(camera.CanSee(new Bounds(p, Vector3.Zero)), $"screen point ({sx}, {sy})");
            }
        }
    }

    [Fact]
    public void MainIsTheTaggedEnabledCameraElseTheFirstOne()
    {
        Assert.Null(Camera.Main);
        var first = new SceneObject("first").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        var taggedObject = new SceneObject("tagged") { Tag = Camera.MainCameraTag };
        var tagged = taggedObject.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        // Disabling the component and deactivating its object must each hand the role back to the
        // untagged camera, and undoing either must restore the tagged one.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        tagged.Enabled = true;
        taggedObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        taggedObject.SetActive(true);
        Assert.Same(tagged, Camera.Main);

        world.DestroyImmediate(taggedObject);
        world.DestroyImmediate(first.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void MainIsFoundWhileTheSceneIsStillWaking()
    {
        Camera? seen = null;
        world.LoadSceneNow("s", 0, w =>
        {
            // The asking component wakes before the camera's object does.
            new SceneObject("asker").AddComponent<MainCameraProbe>().Found = c => seen = c;
            new SceneObject("other camera").AddComponent<Camera>();
            new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        });
        // An untagged camera is created before the tagged one, so getting "main" shows that the
        // tag decides even during waking.
        Assert.NotNull(seen);
        Assert.Equal("main", seen.Name);
    }

    private static Camera MakeCamera(Vector3 position, float yaw, float pitch, float fov)
    {
        var obj = new SceneObject("camera");
        // Angles come in degrees and are turned into radians here; the roll stays zero.
        obj.Node.SetPositionAndRotation(position, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    private sealed class MainCameraProbe : Component
    {
        public Action<Camera?>? Found { get; set; }

        /// <summary>
        /// Found is assigned after AddComponent returns, so this reports only because LoadSceneNow
        /// wakes components after the build callback has set it up.
        /// </summary>
        protected internal override void Awake() => Found?.Invoke(Camera.Main);
    }
}
