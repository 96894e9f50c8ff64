using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A button that loads a level by its scene name ("Level2") through <see cref="LoadLevel"/> (the
/// music object stops, the level replaces the current scene). While the build list has no such
/// scene the button is shown but cannot be pressed. In the store an <see cref="UnlockButton"/> lies
/// over it until the level is owned.
/// </summary>
public sealed class LevelButton : Component
{
    /// <summary>The scene to load, by its name in the build list.</summary>
    public string sceneName = string.Empty;

    private Button? button;
    private LoadLevel? loader;

    /// <summary>True when the build list holds the scene, so a press can load it.</summary>
    public bool IsAvailable => sceneName.Length > 0 && SceneManager.GetBuildIndex(sceneName) >= 0;

    /// <summary>Stops the music and loads the level at the end of the frame.</summary>
    public void Load()
    {
        if (!IsAvailable)
        {
            return;
        }

        loader ??= GetComponent<LoadLevel>() ?? SceneObject.AddComponent<LoadLevel>();
        loader.Load(sceneName);
    }

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"The level button '{Name}' has no Button to press.", this);
            return;
        }

        button.interactable = IsAvailable;
        button.onClick.AddListener(Load);
    }
}
