/*
 * Starts each event as an empty instance, so listeners can be added or the event invoked without a
 * null check.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

/// <summary>Carries events of each arity.</summary>
public sealed class Emitter : Component
{
    public EngineEvent onPing = new();
    public EngineEvent<float> onValue = new();
    public EngineEvent<Vector3, float> onPoint = new();
    public EngineEvent<int, int, int> onThree = new();
}
