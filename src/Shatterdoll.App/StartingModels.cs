using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.App;

/// <summary>
/// Drops the .vox files of --spawn-vox into the starting scene as one drop, through the scene's
/// own drop target: what a player's drop does, refusals included (the on-screen note and the log
/// say why, and the run goes on). The drop lands where the weapon menu puts a weapon (4 units
/// right of and 2 above the camera, at depth 0), and the row of models runs right from there; it
/// happens once the level's own models are built, so there is a floor and walls to place by.
/// </summary>
internal static class StartingModels
{
    /// <summary>False (with the reason) when files were given but the scene takes no dropped models.</summary>
    public static bool Place(World world, IReadOnlyList<string> paths, out string? error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(paths);
        error = null;
        if (paths.Count == 0)
        {
            return true;
        }

        if (world.FindObjectOfType<ModelDropTarget>() is not { } target)
        {
            error = "--spawn-vox: this scene takes no dropped models; start in a level (--scene Level1)";
            return false;
        }

        // Where the weapon menu drops a weapon, beside the figure rather than on it; the row runs right from there.
        var at = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        if (Camera.Main is { } camera)
        {
            var p = camera.Node.Position;
            var spot = camera.WorldToScreenPoint(new Vector3(p.X + WeaponMenuEntry.SpawnOffset.X, p.Y + WeaponMenuEntry.SpawnOffset.Y, 0f));
            if (spot.Z > 0f)
            {
                at = new Vector2(spot.X, spot.Y);
            }
        }

        target.DropOnceBuilt(paths, at, centred: false);
        return true;
    }
}
