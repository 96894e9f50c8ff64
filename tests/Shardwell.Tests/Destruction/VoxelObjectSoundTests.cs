/*
 * Checks the sound a hit makes through the SoundManager in the scene. Pool sets up the manager
 * with named clips, Hittable builds an object that uses those names, and Sources lists the audio
 * sources the hits create. The pool has to exist before the object is built, because an object
 * that finds none drops its clip names with a warning. The delay does not matter for sound:
 * sources exist as soon as AddDestruction returns.
 */
using System.Numerics;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;
using PoolSound = Shardwell.Sound;

namespace Shardwell.Tests.Destruction;

public sealed class VoxelObjectSoundTests
{
    /// <summary>
    /// The pitchRandomize of 0.2 is what allows a pitch between 0.8 and 1.2 in the playback test.
    /// </summary>
    private static SoundManager Pool(VoxelWorld w, params string[] names)
    {
        var obj = new SceneObject(w.World, "DestructionSoundPool");
        var pool = obj.AddComponent<SoundManager>();
        pool.sounds = [.. names.Select(n => new PoolSound { name = n, clip = AudioClip.Create(n, new float[2000], 1, 1000), pitchRandomize = 0.2f })];
        return pool;
    }

    /// <summary>
    /// Call Pool first when a sound is expected, since the clip names are checked against the scene
    /// while the object is built.
    /// </summary>
    private static VoxelObject Hittable(VoxelWorld w, params string[] clips) =>
        w.Built(w.Write("bell.vox", VoxelModels.File(VoxelModels.Box(3, 3, 3))), v =>
        {
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            // Loud hits, nothing removed: only the sound matters here.
            v.destructionGS.collisionStrength = 0f;
            v.destructionSS.collisionClip = clips;
        });

    /// <summary>
    /// Each sound played gets a child object under the pool with its own source, so the number of
    /// children is the number of sounds.
    /// </summary>
    private static List<AudioSource> Sources(SoundManager pool) =>
        [.. pool.Node.Children.Select(n => n.SceneObject.GetComponent<AudioSource>()!)];

    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(150f, 1.5f)]
    [InlineData(500f, 2f)]
    public void HitPlaysAtThePointWithTheClampedVolume(float strength, float volume)
    {
        using var w = new VoxelWorld();
        var pool = Pool(w, "Destruction1");
        var voxels = Hittable(w, "Destruction1");
        var point = new Vector3(1f, 2f, 3f);
        voxels.AddDestruction(strength, point, Vector3.UnitY);

        var source = Assert.Single(Sources(pool));
        Assert.Equal("Destruction1 source", source.Name);
        Assert.Equal(point, source.Node.Position);
        Assert.Equal(volume, source.volume, 5);
        Assert.InRange(source.pitch, 0.8f, 1.2f);
        // Ties the expected numbers to HitVolume at the default scale of 100, so playback and
        // formula cannot drift apart.
        Assert.Equal(VoxelObject.HitVolume(strength, 100f), volume, 5);
    }

    [Fact]
    public void EachHitPicksOneOfTheClipsAndOverlapsTheLast()
    {
        using var w = new VoxelWorld();
        var pool = Pool(w, "Destruction1", "Destruction2", "Destruction3");
        var voxels = Hittable(w, "Destruction1", "Destruction2", "Destruction3");
        // If the three clips are equally likely, 40 picks miss one of them about three times in
        // ten million runs, so the random choice hardly ever fails the test.
        for (var i = 0; i < 40; i++)
        {
            voxels.AddDestruction(50f, Vector3.Zero, Vector3.UnitY);
        }

        var names = Sources(pool).Select(s => s.Name).ToList();
        // No source is taken over by a later hit, so a new sound does not cut off the one before.
        Assert.Equal(40, names.Count);
        Assert.Equal(["Destruction1 source", "Destruction2 source", "Destruction3 source"], names.Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void WithoutAPoolTheClipsAreDroppedWithAWarningAndHitsAreSilent()
    {
        using var w = new VoxelWorld();
        // Recording must start before the build, which is when the warning is written.
        using var log = Log.Record();
        var voxels = Hittable(w, "Destruction1");
        Assert.Equal(["You are using collision clips, but there is no Sound Manager in the scene!"], log.Warnings);
        Assert.Empty(voxels.destructionSS.collisionClip);

        var hits = 0;
        voxels.onDestruction.AddListener((_, _) => hits++);
        // A silent hit must still run in full and raise its event.
        voxels.AddDestruction(50f, Vector3.Zero, Vector3.UnitY);
        w.Settle(voxels);
        Assert.Equal(1, hits);

        // A pool in the scene and no clips named: nothing to warn about.
        log.Clear();
        Pool(w, "Destruction1");
        Hittable(w);
        Assert.Empty(log.Warnings);
    }
}
