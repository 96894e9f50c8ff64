/*
 * Checks which sound pool becomes SoundManager.instance and how long it lives when scenes load or
 * its object is destroyed. AddPool puts a pool on a new scene object, and each test takes a world
 * of its own through scene loads or DestroyImmediate, then compares its pools with
 * SoundManager.instance. That member is static, so the worlds share it.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Sound;

public sealed class SoundPoolLifetimeTests
{
    private const float Frame = 0.05f;

    private static SoundManager AddPool(World world, string name, Node? parent = null)
    {
        var obj = new SceneObject(world, name);
        if (parent is not null)
        {
            // The parent is set before the component is added, so the pool is nested from its
            // first moment.
            obj.Node.SetParent(parent);
        }

        var pool = obj.AddComponent<SoundManager>();
        pool.sounds = [PoolFixture.Sound("Destruction1", seconds: 2f)];
        return pool;
    }

    [Fact]
    public void The_first_pool_survives_scene_changes_and_a_later_one_destroys_itself()
    {
        using var world = new World();
        world.AddSystem(new AudioSystem(new NullAudioDevice()));
        SoundManager first = null!, second = null!;

        world.LoadSceneNow("Level1", 0, w => first = AddPool(w, "Pool"));
        Assert.Same(first, SoundManager.instance);
        Assert.True(first.SceneObject.IsKeptAcrossScenes);
        // The clip lasts 2 s, so it is still sounding after the level change and the one 0.05 s
        // frame.
        first.Play("Destruction1", "Game", true, new Vector3(1, 0, 0), true, 1f);

        world.LoadSceneNow("Level2", 1, w => second = AddPool(w, "Pool"));
        world.RunFrame(Frame);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, SoundManager.instance);
        // The hit that was sounding when the level changed goes on.
        Assert.True(first.IsPlaying("Destruction1"));
        first.Play("Destruction1", "Game");
        // Two sources: the one carried over from Level1 and the one just started.
        Assert.Equal(2, first.sounds[0].source.Count);
    }

    [Fact]
    public void A_pool_nested_in_a_level_object_moves_to_the_top_and_is_kept_alone()
    {
        using var world = new World();
        SceneObject level = null!;
        SoundManager pool = null!;

        world.LoadSceneNow("Level1", 0, w =>
        {
            level = new SceneObject(w, "Level");
            level.Node.Position = new Vector3(0, 5, 0);
            pool = AddPool(w, "Pool", level.Node);
            pool.Node.LocalPosition = new Vector3(2, 0, 0);
        });

        Assert.Null(pool.Node.Parent);
        // (0, 5, 0) + (2, 0, 0): moving to the top keeps the world position, even though the local
        // one was set after the pool was added.
        Assert.Equal(new Vector3(2, 5, 0), pool.Node.Position);
        Assert.False(level.IsKeptAcrossScenes);

        world.LoadSceneNow("Level2", 1, _ => { });

        Assert.True(level.IsDestroyed);
        Assert.False(pool.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_pool_gives_way_to_the_next()
    {
        using var world = new World();
        var first = AddPool(world, "Pool");

        world.DestroyImmediate(first.SceneObject);
        // No frame runs in between, so the instance must be cleared by the destruction itself.
        Assert.Null(SoundManager.instance);

        var next = AddPool(world, "Pool");
        Assert.Same(next, SoundManager.instance);
        Assert.False(next.IsDestroyed);
    }
}
