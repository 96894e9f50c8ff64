using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The grenade rain: 25 copies of the grenade template dropped one every 0.1 to 0.15 s around
/// the camera (4 units either side, up to 2 above, at depths -4 to 4), each with a small random
/// push.
/// </summary>
public sealed class RewardedVideoGrenadesLogic : Component
{
    /// <summary>The grenade dropped. Default none (scene content).</summary>
    public SceneObject? grenadePrefab;

    private int _numberSpawned;
    private float _accSinceSpawn = 1f;
    private bool _spawnStarted;

    /// <summary>A rain is in progress.</summary>
    internal bool Raining => _spawnStarted;

    /// <summary>Grenades dropped in the current rain.</summary>
    internal int NumberSpawned => _numberSpawned;

    /// <summary>Starts a rain; its first grenade falls this frame.</summary>
    public void StartSpawn()
    {
        _spawnStarted = true;
        _numberSpawned = 0;
        _accSinceSpawn = 1f;
    }

    protected override void Update()
    {
        if (!_spawnStarted)
        {
            return;
        }

        _accSinceSpawn += Time.DeltaTime;
        var threshold = Rng.Range(0.1f, 0.15f);
        if (_accSinceSpawn > threshold && _numberSpawned <= 24)
        {
            var camera = Camera.Main;
            if (grenadePrefab is null || camera is null)
            {
                Log.Warning("RewardedVideoGrenadesLogic needs a grenade template and a main camera; the rain stops.", this);
                _spawnStarted = false;
                return;
            }

            var c = camera.Node.Position;
            var a = Rng.Range(-4f, 4f);
            var b = Rng.Range(0f, 2f);
            var depth = Rng.Range(-4f, 4f);
            var copy = Instantiate(grenadePrefab, new Vector3(c.X + a, c.Y + b, depth), grenadePrefab.Node.Rotation);
            var p = Rng.Range(-5f, 5f);
            var q = Rng.Range(-5f, 5f);
            var r = Rng.Range(-5f, 5f);
            copy.GetComponent<RigidBody>()?.AddForce(new Vector3(p, q, r), ForceMode.Impulse);
            _numberSpawned += 1;
            _accSinceSpawn = 0f;
        }
        else if (_numberSpawned >= 25)
        {
            _spawnStarted = false;
        }
    }
}
