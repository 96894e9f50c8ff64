using System.Numerics;

namespace Shatterdoll.Engine;

public sealed partial class Camera
{
    /// <summary>Width over height of the screen the camera draws to (or of the picture it draws, when <see cref="FixedAspect"/> is set).</summary>
    [NotCopied]
    public float Aspect => FixedAspect ?? Screen.Aspect;

    /// <summary>Proportions of a picture the camera draws instead of the window (a stage's); null follows the screen.</summary>
    [NotCopied]
    public float? FixedAspect { get; set; }

    /// <summary>
    /// World to eye space as OpenGL expects it (row-vector form): the left-handed world is mirrored
    /// in z, so the eye looks down -z, and the clockwise front faces of the world become the
    /// counter-clockwise ones of the drawing.
    /// </summary>
    [NotCopied]
    public Matrix4x4 ViewMatrix => ViewFrom(Node.Position, Node.Rotation);

    /// <summary>Eye space to clip space (row-vector form, depth -1 to 1) for <see cref="Aspect"/>.</summary>
    [NotCopied]
    public Matrix4x4 ProjectionMatrix => Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// The ray from the camera's position through a screen point, in pixels from the window's
    /// top-left corner. Points off the screen still give their ray.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (x, y) = ScreenToView(screen);
        var local = new Vector3(x, y, 1f);
        return new Ray(Node.Position, Vector3.Transform(local, Node.Rotation));
    }

    /// <summary>
    /// The screen point of a world point: x and y in pixels from the top-left corner, z the
    /// distance in world units in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Node.Position, Quaternion.Conjugate(Node.Rotation));
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var depth = local.Z;
        var ndcX = local.X / (depth * tan * Aspect);
        var ndcY = local.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (1f - ndcY) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point at a screen point (pixels, top-left origin) and z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (x, y) = ScreenToView(new Vector2(screen.X, screen.Y));
        var local = new Vector3(x * screen.Z, y * screen.Z, screen.Z);
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    /// <summary>
    /// False only when the box certainly lies outside the view (beyond a side, behind the near
    /// plane or past the far one); tested through the box's enclosing sphere, so boxes just
    /// outside a corner may still count as visible.
    /// </summary>
    public bool CanSee(Bounds worldBounds)
    {
        // A hair of slack so a point exactly on an edge of the view still counts.
        var r = worldBounds.Extents.Length() + 1e-4f;
        var local = Vector3.Transform(worldBounds.Center - Node.Position, Quaternion.Conjugate(Node.Rotation));
        if (local.Z < nearClipPlane - r || local.Z > farClipPlane + r)
        {
            return false;
        }

        var tanY = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var tanX = tanY * Aspect;
        // Distance beyond each side plane through the eye: (|x| - z tan) / sqrt(1 + tan^2).
        return (MathF.Abs(local.X) - (local.Z * tanX)) <= r * MathF.Sqrt(1f + (tanX * tanX)) &&
               (MathF.Abs(local.Y) - (local.Z * tanY)) <= r * MathF.Sqrt(1f + (tanY * tanY));
    }

    /// <summary>The OpenGL view matrix (z mirrored) of an eye at position with rotation.</summary>
    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An OpenGL perspective projection (row-vector form, clip depth -1 to 1).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        if (!(fieldOfViewDegrees > 0f && fieldOfViewDegrees < 180f))
        {
            throw new ArgumentOutOfRangeException(nameof(fieldOfViewDegrees), fieldOfViewDegrees, "The field of view must lie between 0 and 180 degrees.");
        }

        if (!(near > 0f && far > near))
        {
            throw new ArgumentOutOfRangeException(nameof(near), $"Clip planes near {near}, far {far}: near must be above 0 and far beyond near.");
        }

        var f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 360f));
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    // A screen point as the x and y of a view direction with z = 1 in the camera's own frame.
    private (float X, float Y) ScreenToView(Vector2 screen)
    {
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var ndcX = (2f * screen.X / Screen.Width) - 1f;
        var ndcY = 1f - (2f * screen.Y / Screen.Height);
        return (ndcX * tan * Aspect, ndcY * tan);
    }
}
