using System.Numerics;
using System.Security.Cryptography;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Determinism;

public sealed class LevelDeterminismTests
{
    [Fact]
    public void Level_1_struck_on_a_script_ends_the_same_in_two_fresh_worlds()
    {
        var first = StrikeLevel1();
        var second = StrikeLevel1();

        // The strikes did take voxels off and bodies moved, so equal hashes mean something.
        Assert.True(first.VoxelsLost > 0, "no strike removed a voxel");
        Assert.Equal(first.VoxelsLost, second.VoxelsLost);
        Assert.Equal(first.Hash, second.Hash);
    }

    // Level 1 with a fixed seed, strikes at fixed frames on the parts as they are then, 200 frames.
    private static (string Hash, int VoxelsLost) StrikeLevel1()
    {
        using var settings = new SettingsScope();
        using var game = new GameContent();
        game.World.RequireSystem<PhysicsWorld>().Repeatable = true;
        Rng.Seed(2024);
        SceneManager.LoadSceneNow("Level1");
        var world = game.World;
        var before = -1;
        string[] order = ["torso", "arm_left", "head", "leg_right", "torso", "arm_right"];
        for (var frame = 1; frame <= 200; frame++)
        {
            if (frame == 10)
            {
                before = world.FindObjectsOfType<VoxelObject>().Sum(v => v.GetVoxelCount());
            }

            if (frame >= 30 && frame % 20 == 10 && (frame - 30) / 20 < order.Length)
            {
                var limb = world.Find("Ragdoll/" + order[(frame - 30) / 20])!.GetComponent<Limb>()!;
                // Near the part's side, where a blow tears at its joint now and then.
                var point = limb.Node.TransformPoint(new Vector3(0.3f, 0.2f, -0.4f));
                limb.Damage(80, point, -Vector3.UnitZ, overrideDamageLimit: true);
            }

            world.RunFrame(1f / 60f);
        }

        var after = world.FindObjectsOfType<VoxelObject>().Sum(v => v.GetVoxelCount());
        return (Hash(world), before - after);
    }

    // Every body's pose and every voxel object's grid, in the order the world holds them.
    internal static string Hash(World world)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[4];
        void Add(float f)
        {
            BitConverter.TryWriteBytes(buffer, f);
            sha.AppendData(buffer);
        }

        foreach (var body in world.FindObjectsOfType<RigidBody>())
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(body.SceneObject.Name));
            var p = body.Position;
            var r = body.Rotation;
            Add(p.X);
            Add(p.Y);
            Add(p.Z);
            Add(r.X);
            Add(r.Y);
            Add(r.Z);
            Add(r.W);
        }

        // A grid shows through its voxel count and the mesh built from it (cells, faces, colours).
        foreach (var voxels in world.FindObjectsOfType<VoxelObject>())
        {
            sha.AppendData(BitConverter.GetBytes(voxels.GetVoxelCount()));
            if (voxels.GetComponentInChildren<MeshHolder>()?.mesh is not { } mesh)
            {
                continue;
            }

            foreach (var v in mesh.Vertices)
            {
                Add(v.X);
                Add(v.Y);
                Add(v.Z);
            }

            foreach (var c in mesh.Colors)
            {
                Add(c.R);
                Add(c.G);
                Add(c.B);
            }
        }

        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
