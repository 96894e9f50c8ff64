using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The level buttons' handler: leaving for another scene stops the music first, so every level
/// starts its own music (or none, when the player switched it off). Restarting the level one is
/// in goes through <see cref="OverlayMenu.RestartLevel"/> instead, which keeps the music playing.
/// </summary>
public sealed class LoadLevel : Component
{
    /// <summary>Stops and removes the live music object, then replaces the scene with the one at build index <paramref name="index"/> at the end of the frame.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= SceneManager.SceneCount)
        {
            Log.Error($"There is no scene with build index {index}; the build list holds {SceneManager.SceneCount}.", this);
            return;
        }

        MusicManager.DestroyInstance();
        SceneManager.LoadScene(index);
    }

    /// <summary>The same by scene name ("Level2"), which keeps a button right when the build list is reordered.</summary>
    public void Load(string scene)
    {
        var index = SceneManager.GetBuildIndex(scene);
        if (index < 0)
        {
            Log.Error($"There is no scene named '{scene}' in the build list.", this);
            return;
        }

        Load(index);
    }
}
