using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The restart button's hint: once the figure is broken it beats, growing by about 50 units in
/// width and height over one second and shrinking back over the next, starting again from its
/// start size every two seconds.
///
/// When it beats: it reads the body parts found at start. While every one of them still exists,
/// is active and is alive, the hint is still. As soon as any one is dead (torn off), destroyed or
/// deactivated (it fell into a kill volume), the hint takes exactly one pulse step per frame, so
/// its speed does not depend on which body part broke or on the order the parts were found in.
/// A pulse that has begun runs on while anything is broken; nothing mends a figure but a restart.
/// </summary>
public sealed class ReloadImageListener : Component
{
    /// <summary>Seconds of one beat (grow for half, shrink for half).</summary>
    public const float Period = 2f;

    /// <summary>Canvas units per second the size changes by.</summary>
    public const float GrowthPerSecond = 50f;

    private Limb[] _limbs = [];
    private Image? _image;
    private UiRect? _ui;
    private Rect _rect;
    private float _startWidth;
    private float _startHeight;
    private float _acc;

    /// <summary>The body parts watched (every active one in the scene when the hint started).</summary>
    public IReadOnlyList<Limb> Limbs => _limbs;

    /// <summary>The image's rectangle when the hint started.</summary>
    public Rect StartRect => _rect;

    /// <summary>True when the last frame took a pulse step.</summary>
    [NotCopied]
    public bool IsPulsing { get; private set; }

    protected override void Start()
    {
        _limbs = [.. World.FindObjectsOfType<Limb>()];
        _image = GetComponent<Image>();
        _ui = GetComponent<UiRect>();
        if (_image is null || _ui is null)
        {
            Log.Warning("The restart hint needs an Image and a UiRect on its object; it stays still.", this);
            return;
        }

        _rect = _ui.Rect;
        _startWidth = _ui.sizeDelta.X;
        _startHeight = _ui.sizeDelta.Y;
    }

    protected override void Update()
    {
        IsPulsing = _ui is not null && AnyBroken();
        if (IsPulsing)
        {
            PulseStep(Time.DeltaTime);
        }
    }

    private bool AnyBroken()
    {
        foreach (var limb in _limbs)
        {
            if (!IsAlive(limb) || !limb.SceneObject.ActiveInHierarchy || limb.IsDead())
            {
                return true;
            }
        }

        return false;
    }

    private void PulseStep(float dt)
    {
        _acc += dt;
        var phase = _acc % Period;
        var s = phase < Period / 2f ? dt * GrowthPerSecond : -(dt * GrowthPerSecond);
        _ui!.sizeDelta += new Vector2(s, s);
        if (_acc > Period)
        {
            _acc = 0f;
            _ui.sizeDelta = new Vector2(_startWidth, _startHeight);
        }
    }
}
