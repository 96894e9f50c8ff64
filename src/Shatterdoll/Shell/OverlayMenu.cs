using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;

namespace Shatterdoll;

/// <summary>
/// The level's Esc overlay: Esc opens and closes a small panel of entries (resume, restart,
/// options, levels, quit), R restarts the level at any time. The entries are the children of
/// <see cref="entries"/>, stacked top to bottom in their order when the overlay starts, so a new
/// entry is one more button below that node in the overlay's template.
/// </summary>
public sealed class OverlayMenu : Component
{
    /// <summary>The panel shown while the overlay is open. Default none: nothing is shown, the keys still work.</summary>
    public SceneObject? panel;

    /// <summary>The node whose children are the entries. Default none (the entries keep their own places).</summary>
    public Node? entries;

    /// <summary>The options screen the "Options" entry shows. Default none: the scene's <see cref="OptionsMenu"/>, looked up on first use.</summary>
    public SceneObject? optionsMenu;

    /// <summary>Height of one entry in canvas units. Default 60.</summary>
    public float entryHeight = 60f;

    /// <summary>Canvas units between two entries. Default 12.</summary>
    public float entrySpacing = 12f;

    /// <summary>Scene that the "Levels" entry leads to. Default "Title".</summary>
    public string levelsScene = SceneFlow.TitleScene;

    /// <summary>True while the panel is open.</summary>
    [NotCopied]
    public bool IsOpen { get; private set; }

    /// <summary>Loads the active scene again by its build index; the music object stays and keeps playing.</summary>
    public void RestartLevel() => SceneFlow.Restart();

    /// <summary>Opens the panel if it is closed, closes it otherwise.</summary>
    public void Toggle() => SetOpen(!IsOpen);

    public void Open() => SetOpen(true);

    /// <summary>Closes the panel and goes back to the level.</summary>
    public void Resume() => SetOpen(false);

    /// <summary>Closes the panel and shows the options screen.</summary>
    public void ShowOptions()
    {
        SetOpen(false);
        if (Options() is { } options)
        {
            options.SetActive(true);
        }
    }

    /// <summary>Leaves for the title screen, where the levels are picked (the music stops, as for any level change).</summary>
    public void ShowLevels()
    {
        var index = SceneManager.GetBuildIndex(levelsScene);
        if (index < 0)
        {
            Log.Error($"The overlay's levels scene '{levelsScene}' is not in the build list.", this);
            return;
        }

        MusicManager.DestroyInstance();
        SceneManager.LoadScene(index);
    }

    /// <summary>Quits the game after this frame.</summary>
    public void Quit() => World.Quit();

    protected override void Start()
    {
        Stack();
        SetOpen(false);
    }

    protected override void Update()
    {
        var escape = Input.GetKeyDown(Key.Escape);
        if ((escape || Input.GetKeyDown(Key.R)) && World.FindObjectOfType<HouseAdPanel>() is not null)
        {
            // A full-screen advert has the keys (Esc closes it when it can be closed).
            return;
        }

        if (escape)
        {
            // Esc backs out of the options screen first, then toggles the overlay.
            var shown = optionsMenu ?? World.FindObjectOfType<OptionsMenu>()?.SceneObject;
            if (shown is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                shown.SetActive(false);
            }
            else
            {
                Toggle();
            }
        }
        else if (Input.GetKeyDown(Key.R))
        {
            RestartLevel();
        }
    }

    private void SetOpen(bool open)
    {
        IsOpen = open;
        panel?.SetActive(open);
    }

    private SceneObject? Options()
    {
        if (optionsMenu is null || optionsMenu.IsDestroyed)
        {
            optionsMenu = World.FindObjectOfType<OptionsMenu>(includeInactive: true)?.SceneObject;
            if (optionsMenu is null)
            {
                Log.Warning("The overlay found no options screen (OptionsMenu) in the level.", this);
            }
        }

        return optionsMenu;
    }

    // Top-anchored rows, centred, one under the other.
    private void Stack()
    {
        if (entries is null)
        {
            return;
        }

        var y = 0f;
        foreach (var child in entries.Children)
        {
            if (child.SceneObject.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            rect.anchorMin = new Vector2(0.5f, 0f);
            rect.anchorMax = new Vector2(0.5f, 0f);
            rect.pivot = new Vector2(0.5f, 0f);
            rect.anchoredPosition = new Vector2(0f, y);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, entryHeight);
            y += entryHeight + entrySpacing;
        }
    }
}
