using System.Globalization;
using System.Numerics;

namespace Shatterdoll.Engine.Ads;

/// <summary>
/// The full-screen panel of a house advert: the promoted good's icon, name and price over a dark
/// shade that takes every click, and a close button that appears after a few seconds. The
/// rewarded form plays a short clip with a progress bar and earns its reward only when the bar is
/// full; closed earlier, it earns nothing. The game is paused while the panel is up, and the
/// panel counts real time so it runs on regardless.
/// </summary>
public sealed class HouseAdPanel : Component
{
    private HousePromotion promotion = new("Shatterdoll", string.Empty, null);
    private bool rewarded;
    private float closeDelay = 3f;
    private float clipLength = 5f;
    private Action? earned;
    private Action? closed;
    private double lastReal = double.NaN;
    private float savedTimeScale = 1f;
    private bool paused;
    private SceneObject? closeButton;
    private UiRect? progressFill;
    private Label? countdown;

    /// <summary>Real seconds the panel has been up.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The reward was earned (the clip played to its end).</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>The close button is on screen.</summary>
    public bool CanClose => closeButton is { ActiveSelf: true };

    /// <summary>The close button, for scripted presses.</summary>
    public Button? CloseButton => closeButton?.GetComponent<Button>();

    /// <summary>Closes the panel (the close button's press); does nothing before the button shows.</summary>
    public void Close()
    {
        if (!CanClose || closed is null)
        {
            return;
        }

        var done = closed;
        closed = null;
        done();
        Destroy(SceneObject);
    }

    internal void Configure(HousePromotion good, bool isRewarded, HouseAdsOptions options, Action onEarned, Action onClosed)
    {
        promotion = good;
        rewarded = isRewarded;
        closeDelay = options.CloseButtonDelay;
        clipLength = Math.Max(0.1f, options.RewardedLength);
        earned = onEarned;
        closed = onClosed;
        Build();
    }

    protected internal override void Update()
    {
        var now = World.Clock.RealElapsed;
        var dt = double.IsNaN(lastReal) ? 0f : (float)(now - lastReal);
        lastReal = now;
        Elapsed += dt;

        if (rewarded && !RewardEarned)
        {
            var fraction = Math.Clamp(Elapsed / clipLength, 0f, 1f);
            if (progressFill is not null)
            {
                progressFill.anchorMax = new Vector2(fraction, 1f);
            }

            if (countdown is not null)
            {
                var left = (int)MathF.Ceiling(Math.Max(0f, clipLength - Elapsed));
                countdown.text = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
            }

            if (Elapsed >= clipLength)
            {
                RewardEarned = true;
                countdown?.text = "Reward earned!";
                earned?.Invoke();
                closeButton?.SetActive(true);
            }
        }

        if (!rewarded && Elapsed >= closeDelay)
        {
            closeButton?.SetActive(true);
        }
    }

    protected internal override void OnEnable()
    {
        if (!paused)
        {
            savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            paused = true;
        }
    }

    protected internal override void OnDestroy()
    {
        if (paused)
        {
            Time.TimeScale = savedTimeScale;
            paused = false;
        }

        // Taken down by a scene change or a destroy before the player closed it: still closed.
        if (closed is { } done)
        {
            closed = null;
            done();
        }
    }

    private void Build()
    {
        SceneObject.AddComponent<Canvas>().sortingOrder = 100;

        var shade = Child(SceneObject, "Shade");
        shade.AddComponent<UiRect>().SetStretch();
        shade.AddComponent<Image>().color = new Color(0.02f, 0.02f, 0.04f, 0.92f);

        var card = Child(SceneObject, "Card");
        card.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 480f));
        card.AddComponent<Image>().color = new Color(0.13f, 0.14f, 0.19f, 1f);

        Text(card, "Heading", rewarded ? "Reward video" : "Advert", 26f, new Vector2(0f, 18f), new Color(0.7f, 0.75f, 0.85f, 1f));

        var icon = Child(card, "Icon");
        icon.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(200f, 200f), new Vector2(0.5f, 0f));
        var image = icon.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.sprite = promotion.IconPath is { Length: > 0 } path && PackedFiles.IsInitialised ? Resources.Load<Sprite>(path) : null;
        if (image.sprite is null)
        {
            image.color = new Color(0.3f, 0.55f, 0.9f, 1f);
        }

        Text(card, "Name", promotion.Name, 48f, new Vector2(0f, 276f), Color.White);
        if (promotion.Price.Length > 0)
        {
            Text(card, "Price", promotion.Price, 32f, new Vector2(0f, 332f), new Color(0.55f, 0.85f, 1f, 1f));
        }

        if (rewarded)
        {
            var bar = Child(card, "Progress");
            bar.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(560f, 18f), new Vector2(0.5f, 1f));
            bar.AddComponent<Image>().color = new Color(0.25f, 0.26f, 0.3f, 1f);
            var fill = Child(bar, "Fill");
            progressFill = fill.AddComponent<UiRect>();
            progressFill.anchorMin = Vector2.Zero;
            progressFill.anchorMax = new Vector2(0f, 1f);
            progressFill.pivot = Vector2.Zero;
            progressFill.sizeDelta = Vector2.Zero;
            fill.AddComponent<Image>().color = new Color(1f, 0.75f, 0.2f, 1f);
            countdown = Text(card, "Countdown", string.Empty, 24f, new Vector2(0f, 404f), new Color(0.85f, 0.85f, 0.9f, 1f));
        }

        closeButton = Child(card, "Close");
        closeButton.AddComponent<UiRect>().SetFixed(new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(120f, 48f), new Vector2(1f, 0f));
        closeButton.AddComponent<Image>().color = new Color(0.8f, 0.2f, 0.22f, 1f);
        closeButton.AddComponent<Button>().onClick.AddListener(Close);
        var label = Text(closeButton, "Label", "Close", 26f, Vector2.Zero, Color.White);
        label.GetComponent<UiRect>()!.SetStretch();
        closeButton.SetActive(false);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(parent.World, name);
        child.Node.SetParent(parent.Node);
        return child;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, Vector2 top, Color color)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0f), top, new Vector2(680f, size + 12f), new Vector2(0.5f, 0f));
        var label = o.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAlignment.Center;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }
}
