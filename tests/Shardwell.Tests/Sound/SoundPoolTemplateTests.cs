using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Sound;

public sealed class SoundPoolTemplateTests : IDisposable
{
    private readonly string? previousRoot = PackedFiles.Root;

    public SoundPoolTemplateTests()
    {
        PackedFiles.Initialise(RepositoryContent());
        Resources.ClearCache();
    }

    public void Dispose()
    {
        Resources.ClearCache();
        if (previousRoot is not null)
        {
            PackedFiles.Initialise(previousRoot);
        }
    }

    [Fact]
    public void The_content_pool_plays_the_four_breaking_hits_from_a_copy()
    {
        using var world = new World();
        var device = new NullAudioDevice();
        world.AddSystem(new AudioSystem(device));
        var template = Resources.Load<SceneObject>("Sound/DestructionSoundPool")!;

        var pool = world.Instantiate(template).GetComponent<SoundManager>()!;

        Assert.Same(pool, SoundManager.instance);
        Assert.Equal(["Destruction1", "Destruction2", "Destruction3", "Destruction4"], pool.sounds.Select(s => s.name));
        Assert.Equal(pool.sounds.Select(s => s.name), pool.sounds.Select(s => s.clip!.Name));
        foreach (var s in pool.sounds)
        {
            pool.Play(s.name, "Game", true, new Vector3(0, 1, 0), true, 1f);
        }

        Assert.Equal(["Destruction1", "Destruction2", "Destruction3", "Destruction4"], device.Plays.Select(p => p.Clip.Name));
        // The template's own records were not touched by the copy's plays.
        Assert.All(template.GetComponent<SoundManager>()!.sounds, s => Assert.Empty(s.source ?? []));
    }

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Shatterdoll.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new InvalidOperationException("The tests run from inside the repository, below Shatterdoll.slnx.");
    }
}
