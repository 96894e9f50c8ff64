using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>One pointer as a platform reports it: an id, where it is, and whether the platform took it away.</summary>
/// <param name="Id">The platform's id (a touch point id, or a finger id for direct fingers).</param>
/// <param name="Position">Window pixels, (0, 0) top-left.</param>
/// <param name="Canceled">The platform cancelled it this frame; it ends with <see cref="TouchPhase.Canceled"/>.</param>
public readonly record struct RawPointer(int Id, Vector2 Position, bool Canceled = false);
