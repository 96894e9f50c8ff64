using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>What the development hit tools share: picking under a screen point, Ctrl + click, and their frame-count variables.</summary>
internal static class DevPointer
{
    /// <summary>True in the frame the left button goes down with Ctrl held.</summary>
    public static bool CtrlClicked =>
        (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) && Input.GetMouseButtonDown(0);

    /// <summary>
    /// The first collider under screen point (pixels from the top left) within reach, and the
    /// component of type T on its object or above it; false when there is none.
    /// </summary>
    public static bool TryPick<T>(Vector2 screen, float reach, out T target, out RaycastHit hit, out Camera camera)
        where T : class
    {
        target = null!;
        hit = default;
        camera = Camera.Main!;
        if (camera is null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out hit, reach) || hit.Collider is null)
        {
            return false;
        }

        target = hit.Collider.SceneObject.GetComponentInParent<T>()!;
        return target is not null;
    }

    /// <summary>The whole number of frames in an environment variable, or 0 (off) when it is absent or not a number of at least 1.</summary>
    public static int ReadEvery(string variable, Component context, string what)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (text is null)
        {
            return 0;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var every) && every >= 1)
        {
            return every;
        }

        Log.Warning($"{variable}={text} is not a whole number of frames of at least 1; automatic {what} stay off.", context);
        return 0;
    }
}
