/*
 * Receives one mesh and an array of meshes from asset paths.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class MeshCarrier : Component
{
    public Mesh? mesh;
    public Mesh[]? spares;
}
