using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The one way the game's buttons and keys restart a level, shared by the restart button and the Esc overlay.</summary>
internal static class SceneFlow
{
    /// <summary>Name of the title scene, where "Levels" leads.</summary>
    public const string TitleScene = "Title";

    /// <summary>Loads the active scene again (by its build index) at the end of the frame; objects kept across scenes, the music among them, stay.</summary>
    public static void Restart()
    {
        if (string.IsNullOrEmpty(SceneManager.ActiveSceneName))
        {
            Log.Warning("Restart pressed before any scene was loaded; nothing to restart.");
            return;
        }

        SceneManager.ReloadScene();
    }
}
