using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Strikes the figure without weapons, in development mode only (<see cref="DevMode.Enabled"/>):
/// Ctrl + left click deals <see cref="damage"/> to the body part under the mouse at the clicked
/// point, through the same door weapons use (<see cref="Limb.Damage(int, Vector3, Vector3, bool)"/>,
/// capped as theirs are). For scripted screenshots the environment variable
/// "SHATTERDOLL_DEV_STRIKE_EVERY" = k strikes every k frames instead, at the middle of the torso
/// (the body part the firearms aim at) or at "SHATTERDOLL_DEV_STRIKE_AT" = "x,y" (fractions of the
/// screen's width and height from the top left).
/// </summary>
public sealed class DevLimbHit : Component
{
    /// <summary>Environment variable: strike the screen centre every that many frames (development mode only).</summary>
    public const string AutoStrikeVariable = "SHATTERDOLL_DEV_STRIKE_EVERY";

    /// <summary>Environment variable: where automatic strikes land, "x,y" as fractions of the screen. Default the torso.</summary>
    public const string AutoStrikePointVariable = "SHATTERDOLL_DEV_STRIKE_AT";

    // The body part the firearms aim at, by its object's name.
    private const string TorsoObjectName = "torso";

    private int strikeEvery;
    // Null: aim at the torso wherever it is. The screen centre passes between the legs of a
    // figure standing in front of the camera.
    private Vector2? strikePoint;
    private int frames;

    /// <summary>Damage of each strike. Default 50 (the most one hit deals).</summary>
    public int damage = 50;

    /// <summary>Longest ray, in world units. Default 1000.</summary>
    public float reach = 1000f;

    /// <summary>Strikes the body part under screen point <paramref name="screen"/> (pixels from the top left); true when one was struck.</summary>
    public bool StrikeAt(Vector2 screen)
    {
        // The shape sits on the part's voxel model, below the object that carries the limb.
        if (!DevPointer.TryPick<Limb>(screen, reach, out var limb, out var hit, out _))
        {
            return false;
        }

        limb.Damage(damage, hit.Point, hit.Normal, false);
        return true;
    }

    /// <summary>Where the next automatic strike lands, in pixels: the set point, else the middle of the torso's shape, else the screen centre.</summary>
    public Vector2 AutoStrikeScreenPoint()
    {
        if (strikePoint is { } at)
        {
            return new Vector2(Screen.Width * at.X, Screen.Height * at.Y);
        }

        var torso = World.Find(TorsoObjectName);
        var shape = torso?.GetComponentsInChildren<Collider>().FirstOrDefault(static c => c.Enabled && !c.IsTrigger);
        if (shape is not null && Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(shape.Bounds.Center);
            if (screen.Z > 0f)
            {
                return new Vector2(screen.X, screen.Y);
            }
        }

        return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
    }

    protected override void Awake()
    {
        strikeEvery = DevPointer.ReadEvery(AutoStrikeVariable, this, "strikes");

        var at = Environment.GetEnvironmentVariable(AutoStrikePointVariable);
        if (at is not null)
        {
            var parts = at.Split(',');
            if (parts.Length == 2 &&
                float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) &&
                x is >= 0f and <= 1f && y is >= 0f and <= 1f)
            {
                strikePoint = new Vector2(x, y);
            }
            else
            {
                Log.Warning($"{AutoStrikePointVariable}={at} is not \"x,y\" with both from 0 to 1; automatic strikes aim at the torso.", this);
            }
        }
    }

    protected override void Update()
    {
        if (!DevMode.Enabled)
        {
            return;
        }

        if (strikeEvery > 0)
        {
            if (++frames % strikeEvery == 0)
            {
                StrikeAt(AutoStrikeScreenPoint());
            }

            return;
        }

        if (DevPointer.CtrlClicked)
        {
            StrikeAt(Input.MousePosition);
        }
    }
}
