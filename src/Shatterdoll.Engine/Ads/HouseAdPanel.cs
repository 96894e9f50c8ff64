using System.Globalization;
using System.Numerics;

namespace Shatterdoll.Engine.Ads;

/// <summary>
/// The full-screen panel of a house advert: the promoted good's icon, name and price over a dark
/// shade that takes every click, and a close button that appears after a few seconds. The
/// rewarded form plays a short in-engine clip of the reward on a stage of its own (or, with no
/// clip, the good) with a progress bar and a countdown, and earns its reward only when the bar is
/// full; its Skip button (or Esc) is there from the start, and skipping earns nothing. The game is paused
/// while the panel is up, and the panel counts real time so it runs on regardless.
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
    private Label? closeLabel;
    private int shownSeconds = -1;
    private HouseClip? clip;
    private PreviewStage? stage;

    /// <summary>The clip's stage while a clip plays (none for interstitials or without a clip).</summary>
    public PreviewStage? Stage => stage;

    /// <summary>The clip playing, or none.</summary>
    public HouseClip? Clip => clip;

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

    internal void Configure(HousePromotion good, bool isRewarded, HouseClip? withClip, HouseAdsOptions options, Action onEarned, Action onClosed)
    {
        promotion = good;
        rewarded = isRewarded;

        closeDelay = options.CloseButtonDelay;
        clipLength = Math.Max(0.1f, options.RewardedLength);
        earned = onEarned;
        closed = onClosed;
        if (withClip is not null)
        {
            SetUpClip(withClip);
        }

        Build();
    }

    protected internal override void Update()
    {
        // Esc does what the button does once it shows: skips a video (for nothing) or closes.
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
            if (IsDestroyed || closed is null)
            {
                return;
            }
        }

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

            var left = (int)MathF.Ceiling(Math.Max(0f, clipLength - Elapsed));
            if (countdown is not null && left != shownSeconds)
            {
                shownSeconds = left;
                countdown.text = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s (skip: no reward)";
            }

            if (Elapsed >= clipLength)
            {
                RewardEarned = true;
                countdown?.text = "Reward earned!";
                closeLabel?.text = "Close";
                earned?.Invoke();
            }
        }

        clip?.Pose(Math.Min(Elapsed, clipLength), clipLength);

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
        stage?.Dispose();
        stage = null;
        clip = null;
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
        card.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, stage is null ? 480f : 520f));
        card.AddComponent<Image>().color = new Color(0.13f, 0.14f, 0.19f, 1f);

        var heading = !rewarded ? "Advert" : clip is null ? "Reward video" : "Reward video: " + clip.Title;
        Text(card, "Heading", heading, 26f, new Vector2(0f, 18f), new Color(0.7f, 0.75f, 0.85f, 1f));
        if (stage is not null)
        {
            BuildClipView(card);
        }
        else
        {
            BuildGood(card);
        }

        if (rewarded)
        {
            BuildProgress(card);
        }

        closeButton = Child(card, "Close");
        closeButton.AddComponent<UiRect>().SetFixed(new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(120f, 48f), new Vector2(1f, 0f));
        closeButton.AddComponent<Image>().color = new Color(0.8f, 0.2f, 0.22f, 1f);
        closeButton.AddComponent<Button>().onClick.AddListener(Close);
        closeLabel = Text(closeButton, "Label", rewarded ? "Skip" : "Close", 26f, Vector2.Zero, Color.White);
        closeLabel.GetComponent<UiRect>()!.SetStretch();

        // A rewarded video can be skipped at once (for nothing); an interstitial's button comes later.
        closeButton.SetActive(rewarded);
    }

    private void SetUpClip(HouseClip withClip)
    {
        var made = new PreviewStage();
        try
        {
            withClip.Build(made);
            withClip.Pose(0f, clipLength);
        }
#pragma warning disable CA1031 // A clip that cannot be built leaves the plain panel; the video still plays.
        catch (Exception error)
#pragma warning restore CA1031
        {
            Log.Error($"The house video's clip could not be built: {error.Message}");
            made.Dispose();
            return;
        }

        clip = withClip;
        stage = made;
    }

    private void BuildClipView(SceneObject card)
    {
        var view = Child(card, "Clip");
        view.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(640f, 360f), new Vector2(0.5f, 0f));
        view.AddComponent<StageView>().Stage = stage;
    }

    private void BuildGood(SceneObject card)
    {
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
    }

    private void BuildProgress(SceneObject card)
    {
        var top = stage is null ? 378f : 436f;
        var bar = Child(card, "Progress");
        bar.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(560f, 18f), new Vector2(0.5f, 0f));
        bar.AddComponent<Image>().color = new Color(0.25f, 0.26f, 0.3f, 1f);
        var fill = Child(bar, "Fill");
        progressFill = fill.AddComponent<UiRect>();
        progressFill.anchorMin = Vector2.Zero;
        progressFill.anchorMax = new Vector2(0f, 1f);
        progressFill.pivot = Vector2.Zero;
        progressFill.sizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().color = new Color(1f, 0.75f, 0.2f, 1f);
        countdown = Text(card, "Countdown", string.Empty, 24f, new Vector2(0f, top + 26f), new Color(0.85f, 0.85f, 0.9f, 1f));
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
