using System.Numerics;

namespace Shardwell;

/// <summary>Where the plane sweep sends its quads; implemented by the job structs themselves.</summary>
internal interface IQuadSink
{
    void AddToMesh(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, TempBlock mask);
}
