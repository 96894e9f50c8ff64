using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>A meshing job that writes quads into a shared array; lets one runner drive both quad jobs.</summary>
internal interface IQuadJob
{
    void Bind(NativeArray<MeshQuad> quads, NativeArray<int> quadIndex, NativeArray<TempBlock> blocks, Vector3Int chunkSize);
}
