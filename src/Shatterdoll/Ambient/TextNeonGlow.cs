using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A neon glow round a label: a glow strength that swings between 0.1 and 0.5 at 0.25 per second
/// (rising while at or below 0.1, falling once it reaches 0.5) drives a halo of soft copies of the
/// text in <see cref="glowColor"/>, drawn round the label in two rings, with the label's own
/// text drawn over them again so it stays crisp.
/// </summary>
public sealed class TextNeonGlow : Component
{
    /// <summary>Lowest glow strength.</summary>
    public const float Low = 0.1f;

    /// <summary>Highest glow strength.</summary>
    public const float High = 0.5f;

    /// <summary>Strength change per second.</summary>
    public const float Speed = 0.25f;

    // Eight directions per ring, two rings; the outer ring is fainter.
    private const int Directions = 8;
    private const float OuterFaintness = 0.5f;

    /// <summary>Colour of the halo. Default a neon pink.</summary>
    public Color glowColor = new(1f, 0.25f, 0.75f);

    /// <summary>Canvas units from the text to the inner ring of the halo (the outer ring lies twice as far). Default 3.</summary>
    public float glowRadius = 3f;

    /// <summary>Halo opacity at full strength (1 is the strength itself). Default 1.2.</summary>
    public float glowOpacity = 1.2f;

    private Label? label;
    private readonly List<Label> halo = [];
    private Label? core;
    private bool rising = true;

    /// <summary>The glow strength now, 0.1 to 0.5.</summary>
    [NotCopied]
    public float Glow { get; private set; } = Low;

    /// <summary>The halo copies (two rings) and, last, the crisp copy drawn over them.</summary>
    public IReadOnlyList<Label> Halo => halo;

    protected override void Start()
    {
        label = GetComponent<Label>();
        if (label is null)
        {
            Log.Warning("The neon glow has no label on its object to glow round.", this);
            return;
        }

        for (var ring = 1; ring <= 2; ring++)
        {
            for (var d = 0; d < Directions; d++)
            {
                var angle = (MathF.Tau * d / Directions) + (ring == 2 ? MathF.PI / Directions : 0f);
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * glowRadius * ring;
                halo.Add(Copy($"Glow {ring}.{d}", offset));
            }
        }

        core = Copy("Glow core", Vector2.Zero);
        halo.Add(core);
        Apply();
    }

    protected override void Update()
    {
        var step = Speed * Time.DeltaTime;
        if (Glow <= Low)
        {
            rising = true;
        }
        else if (Glow >= High)
        {
            rising = false;
        }

        Glow = Math.Clamp(rising ? Glow + step : Glow - step, Low, High);
        Apply();
    }

    private void Apply()
    {
        if (label is null || core is null)
        {
            return;
        }

        for (var i = 0; i < halo.Count - 1; i++)
        {
            var faint = i < Directions ? 1f : OuterFaintness;
            var copy = halo[i];
            copy.text = label.text;
            copy.color = glowColor with { A = Math.Clamp(Glow * glowOpacity * faint, 0f, 1f) };
        }

        core.text = label.text;
        // The text itself brightens a little with the glow, towards white.
        var t = (Glow - Low) / (High - Low) * 0.35f;
        core.color = new Color(
            label.color.R + ((1f - label.color.R) * t),
            label.color.G + ((1f - label.color.G) * t),
            label.color.B + ((1f - label.color.B) * t),
            label.color.A);
    }

    private Label Copy(string name, Vector2 offset)
    {
        var obj = new SceneObject(World, name);
        obj.Node.SetParent(Node, worldPositionStays: false);
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = offset;
        var copy = obj.AddComponent<Label>();
        copy.fontSize = label!.fontSize;
        copy.alignment = label.alignment;
        copy.text = label.text;
        return copy;
    }
}
