using System.Numerics;

namespace Shardwell;

/// <summary>One merged face rectangle: its four corners and the face cell it was made from.</summary>
internal struct MeshQuad
{
    public Vector3 bottomLeft;
    public Vector3 topLeft;
    public Vector3 topRight;
    public Vector3 bottomRight;

    /// <summary>The face cell: its colour and normal are what the mesh uses.</summary>
    public TempBlock mask;

    public MeshQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, TempBlock tb)
    {
        bottomLeft = bl;
        topLeft = tl;
        topRight = tr;
        bottomRight = br;
        mask = tb;
    }
}
