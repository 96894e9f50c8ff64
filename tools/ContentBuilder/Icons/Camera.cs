using Plinthwise.Writer;

namespace ContentBuilder.Icons;

/// <summary>An orthographic camera: picture axes (right, up) and the viewing direction, in model units.</summary>
internal sealed class Camera
{
    private readonly (double X, double Y, double Z) right;
    private readonly (double X, double Y, double Z) up;
    private readonly (double X, double Y, double Z) forward;

    private Camera((double, double, double) right, (double, double, double) up, (double, double, double) forward, IReadOnlyList<FaceDirection> visibleFaces)
    {
        this.right = right;
        this.up = up;
        this.forward = forward;
        VisibleFaces = visibleFaces;
    }

    /// <summary>The face directions turned towards the camera; the others never show.</summary>
    public IReadOnlyList<FaceDirection> VisibleFaces { get; }

    public static Camera From(IconView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        double yaw = view.Yaw * Math.PI / 180;
        double pitch = view.Pitch * Math.PI / 180;
        double roll = view.Roll * Math.PI / 180;
        double cy = DetMath.Cos(yaw), sy = DetMath.Sin(yaw);
        double cp = DetMath.Cos(pitch), sp = DetMath.Sin(pitch);
        double cr = DetMath.Cos(roll), sr = DetMath.Sin(roll);

        // Towards the camera: yaw 0 stands in front of the model (its -y side).
        (double X, double Y, double Z) toCamera = (cp * sy, -cp * cy, sp);
        (double X, double Y, double Z) level = (cy, sy, 0);
        (double X, double Y, double Z) lifted = (-sy * sp, cy * sp, cp);
        (double, double, double) right = ((cr * level.X) + (sr * lifted.X), (cr * level.Y) + (sr * lifted.Y), (cr * level.Z) + (sr * lifted.Z));
        (double, double, double) up = ((cr * lifted.X) - (sr * level.X), (cr * lifted.Y) - (sr * level.Y), (cr * lifted.Z) - (sr * level.Z));

        var faces = new List<FaceDirection>();
        double horizontal = Math.Sqrt((toCamera.X * toCamera.X) + (toCamera.Y * toCamera.Y));
        double[] towards = [toCamera.X, toCamera.Y, toCamera.Z];
        for (int axis = 0; axis < 3; axis++)
        {
            foreach (int sign in (int[])[1, -1])
            {
                double facing = sign * towards[axis];
                if (facing <= 1e-9)
                {
                    continue;
                }

                // Light from above: tops full, undersides dim, sides by how squarely they face the camera.
                double shade = axis == 2
                    ? (sign > 0 ? 1.0 : 0.45)
                    : 0.5 + (0.4 * facing / horizontal);
                var step = new Int3(axis == 0 ? sign : 0, axis == 1 ? sign : 0, axis == 2 ? sign : 0);
                faces.Add(new FaceDirection(axis, sign, step, shade));
            }
        }

        return new Camera(right, up, (-toCamera.X, -toCamera.Y, -toCamera.Z), faces);
    }

    /// <summary>Picture x of a model point, in model units.</summary>
    public double U(double x, double y, double z) => (x * right.X) + (y * right.Y) + (z * right.Z);

    /// <summary>Picture y (up) of a model point, in model units.</summary>
    public double V(double x, double y, double z) => (x * up.X) + (y * up.Y) + (z * up.Z);

    /// <summary>Distance along the viewing direction; smaller is nearer.</summary>
    public double Depth(double x, double y, double z) => (x * forward.X) + (y * forward.Y) + (z * forward.Z);
}
