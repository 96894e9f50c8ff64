/*
 * Acts as the receiving component in the loading tests: documents fill its settings, and Awake
 * records what had arrived by then. Field defaults matter here, because tests check that values
 * left out of a document survive.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

/// <summary>Carries a setting of every kind documents can write.</summary>
public sealed class Probe : Component
{
    public float speed = 1f;
    public int count;
    public bool flag;
    public string? label;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color hexTint;
    public Shape shape;
    public Sides sides;
    public Sides moreSides;
    public List<int>? numbers;
    public float[]? weights;
    public Tuning tuning = new();
    public Range2 range = new() { min = -1f, max = 1f };
    public List<Tuning>? tunings;
    public float? maybe;
    public SceneObject? target;
    public Node? anchor;
    public Probe? peer;
    public List<Probe?>? peers;
    public SceneObject? prefab;
    public Action? callback;
    public LayerMask mask;
    public LayerMask layers;

    /// <summary>
    /// Public, yet a document that sets it is told "not a setting".
    /// </summary>
    [NotCopied]
    public int hidden;

    private int secret;

    public float Power { get; set; } = 5f;

    public Probe? PeerAtAwake { get; private set; }

    public int AwakeCalls { get; private set; }

    public int Secret => secret;

    protected internal override void Awake()
    {
        AwakeCalls++;
        // Copied here so that a test can tell a reference resolved before Awake from one filled in
        // later.
        PeerAtAwake = peer;
        secret = 1;
    }
}
