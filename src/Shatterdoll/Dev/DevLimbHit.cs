using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Strikes the figure without weapons, in development mode only (<see cref="DevMode.Enabled"/>):
/// Ctrl + left click deals <see cref="damage"/> to the body part under the mouse at the clicked
/// point, through the same door weapons use (<see cref="Limb.Damage(int, Vector3, Vector3, bool)"/>,
/// capped as theirs are). For scripted screenshots the environment variable
/// "SHATTERDOLL_DEV_STRIKE_EVERY" = k strikes the screen every k frames instead, at the centre or
/// at "SHATTERDOLL_DEV_STRIKE_AT" = "x,y" (fractions of the screen's width and height from the top left).
/// </summary>
public sealed class DevLimbHit : Component
{
    /// <summary>Environment variable: strike the screen centre every that many frames (development mode only).</summary>
    public const string AutoStrikeVariable = "SHATTERDOLL_DEV_STRIKE_EVERY";

    /// <summary>Environment variable: where automatic strikes land, "x,y" as fractions of the screen. Default the centre.</summary>
    public const string AutoStrikePointVariable = "SHATTERDOLL_DEV_STRIKE_AT";

    private int strikeEvery;
    private Vector2 strikePoint = new(0.5f, 0.5f);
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
                Log.Warning($"{AutoStrikePointVariable}={at} is not \"x,y\" with both from 0 to 1; automatic strikes land at the centre.", this);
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
                StrikeAt(new Vector2(Screen.Width * strikePoint.X, Screen.Height * strikePoint.Y));
            }

            return;
        }

        if (DevPointer.CtrlClicked)
        {
            StrikeAt(Input.MousePosition);
        }
    }
}
