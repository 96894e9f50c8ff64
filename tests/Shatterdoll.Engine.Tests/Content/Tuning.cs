/*
 * Holds sample settings of several field kinds for tests, including an object reference and an
 * optional nested Tuning.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

[Serializable]
public sealed class Tuning
{
    public float strength = 1f;
    public int steps = 3;
    public Vector3 offset;
    public SceneObject? owner;
    public Tuning? inner;
}
