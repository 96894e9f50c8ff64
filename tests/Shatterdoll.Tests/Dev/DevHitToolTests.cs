/*
 * Clicks the playground's barrel with and without dev mode and Ctrl, and checks by voxel count
 * that it breaks only when both are on. DevMode.Enabled is static, so its former value is put back
 * in the finally block.
 */
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Dev;

public sealed class DevHitToolTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void CtrlClickInDevModeBreaksTheClickedModelOfThePlayground(bool devMode, bool ctrl, bool breaks)
    {
        using var game = new GameContent();
        var was = DevMode.Enabled;
        DevMode.Enabled = devMode;
        ContentTypes.Register(typeof(DevHitTool).Assembly);
        ContentTypes.Register(typeof(VoxelObject).Assembly);
        try
        {
            SceneManager.LoadSceneNow("VoxelPlayground");
            var barrel = game.World.Find("Barrel (active, hit effect)")!.GetComponent<VoxelObject>()!;
            // The loop waits until the barrel has a mesh, for at most 200 frames, so the count is
            // taken from a finished model.
            for (var i = 0; i < 200 && barrel.GetComponentInChildren<MeshHolder>()?.mesh is null; i++)
            {
                game.World.RunFrame(0.02f);
            }

            var before = barrel.GetVoxelCount();
            var screen = Camera.Main!.WorldToScreenPoint(barrel.Node.Position);
            if (ctrl)
            {
                game.Script.PressKey(Key.LeftControl);
            }

            // The key is pressed before the mouse, so both are down in the one frame that follows.
            game.Script.PressMouse(0, new Vector2(screen.X, screen.Y));
            game.World.RunFrame(0.02f);
            game.Script.ReleaseAll();
            game.World.RunFrame(0.02f);

            // A strength-1 hit takes 30 voxels.
            Assert.Equal(breaks ? before - 30 : before, barrel.GetVoxelCount());
        }
        finally
        {
            DevMode.Enabled = was;
        }
    }
}
