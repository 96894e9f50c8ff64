using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Named bool flags for a panel, one of which (<see cref="slideParameter"/>) slides the panel's
/// <see cref="UiRect"/> between its closed and open offsets over <see cref="duration"/> seconds,
/// eased at both ends. It owns the rect's anchored position: the position it had when the
/// animator woke is the base the offsets are added to.
/// </summary>
public sealed class UiAnimator : Component
{
    /// <summary>The flag that opens the panel. Default "IsOpen".</summary>
    public string slideParameter = "IsOpen";

    /// <summary>Canvas units added to the panel's anchored position while open. Default (0, 0).</summary>
    public Vector2 openOffset;

    /// <summary>Canvas units added to the panel's anchored position while closed. Default (0, 0): set it to slide.</summary>
    public Vector2 closedOffset;

    /// <summary>Seconds a full slide takes. Default 0.25.</summary>
    public float duration = 0.25f;

    private readonly Dictionary<string, bool> flags = [];
    private UiRect? rect;
    private Vector2 basePosition;
    private float progress;

    /// <summary>0 closed .. 1 open (before easing).</summary>
    [NotCopied]
    public float Progress => progress;

    /// <summary>The flag's value; false when never set.</summary>
    public bool GetBool(string name) => flags.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        flags[name] = value;
    }

    protected internal override void Awake()
    {
        rect = GetComponent<UiRect>();
        basePosition = rect?.anchoredPosition ?? Vector2.Zero;
        progress = Target();
        Apply();
    }

    protected internal override void Update()
    {
        var target = Target();
        if (progress != target)
        {
            var step = duration > 0f ? Time.UnscaledDeltaTime / duration : 1f;
            progress = progress < target ? Math.Min(target, progress + step) : Math.Max(target, progress - step);
        }

        // The animator owns the panel's position: offsets changed at run time show at once.
        Apply();
    }

    private float Target() => GetBool(slideParameter) ? 1f : 0f;

    private void Apply()
    {
        if (rect is null)
        {
            return;
        }

        var t = progress * progress * (3f - (2f * progress));
        rect.anchoredPosition = basePosition + Vector2.Lerp(closedOffset, openOffset, t);
    }
}
