/*
 * Loads the packed sound pool template, instantiates it in a world with a recording device and
 * plays each of its sounds once. The device's record shows which clips were used, and the template
 * is then checked for sources that leaked from the copy.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Sound;

public sealed class SoundPoolTemplateTests : IDisposable
{
    private readonly PackedFilesScope content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_content_pool_plays_the_four_breaking_hits_from_a_copy()
    {
        using var world = new World();
        var device = new NullAudioDevice();
        world.AddSystem(new AudioSystem(device));
        var template = Resources.Load<SceneObject>("Sound/DestructionSoundPool")!;

        var pool = world.Instantiate(template).GetComponent<SoundManager>()!;

        // No frame has run: instantiating is enough to make the copy the instance, and loading the
        // template did not take that place.
        Assert.Same(pool, SoundManager.instance);
        Assert.Equal(["Destruction1", "Destruction2", "Destruction3", "Destruction4"], pool.sounds.Select(s => s.name));
        // Each sound carries the clip of the same name, so a swapped clip would show here.
        Assert.Equal(pool.sounds.Select(s => s.name), pool.sounds.Select(s => s.clip!.Name));
        foreach (var s in pool.sounds)
        {
            pool.Play(s.name, "Game", true, new Vector3(0, 1, 0), true, 1f);
        }

        Assert.Equal(["Destruction1", "Destruction2", "Destruction3", "Destruction4"], device.Plays.Select(p => p.Clip.Name));
        // The template's own records were not touched by the copy's plays.
        Assert.All(template.GetComponent<SoundManager>()!.sounds, s => Assert.Empty(s.source ?? []));
    }
}
