using System.Collections;
using Shatterdoll.Engine;

namespace Shardwell;

// The operations of the pre-cut fragment strategy (see PreCalculatedFragments).
public sealed partial class VoxelObject
{
    /// <summary>Frames a hit waits for this object's pending fragment search before it gives up.</summary>
    public const int FragmentSearchPatience = 10;

    /// <summary>Name of a fragment: the owner's name, this, and the fragment's place in the table.</summary>
    public const string FragmentNameInfix = " Fragment ";

    /// <summary>
    /// Cuts model <paramref name="modelIndex"/> into fragments under "FragmentParent": from the
    /// fragment file beside the model file when there is one (<see cref="FragmentFile.PathFor"/>),
    /// otherwise by the run-time cut (<see cref="LoadFragments"/>).
    /// </summary>
    public void PrecalculateFragments(int modelIndex) => fragments.PrecalculateFragments(modelIndex);

    /// <summary>
    /// Builds the fragment set from the text of a fragment file and returns the fragment parent;
    /// null (logged, nothing built) when the text is not well formed or names cells outside the grid.
    /// </summary>
    public SceneObject? ProcessFragments(string frag) => fragments.ProcessFragments(frag);

    /// <summary>
    /// Cuts the working grid (left unchanged) into random spheres of radius fragSphereRadiusMin to
    /// fragSphereRadiusMax and builds the fragment set; builds nothing (and logs) when the cut trips
    /// its guard.
    /// </summary>
    public void LoadFragments() => fragments.LoadFragments();

    /// <summary>Seed cell of the next sphere of the run-time cut in <paramref name="temp"/>, or -1 when nothing is solid.</summary>
    public static int GetNext(VoxelData temp) => RuntimeFragmentCut.GetNext(temp);

    /// <summary>
    /// Reads the packed file at <paramref name="path"/> through a request (for platforms that read
    /// packed files that way), hands its text to <paramref name="callback"/> or, when nothing
    /// arrived, calls <paramref name="notFoundCallback"/>, then finishes the model.
    /// </summary>
    public IEnumerator ProcessWebGLFragments(string path, Action<string> callback, Action notFoundCallback) =>
        fragments.ProcessWebGLFragments(path, callback, notFoundCallback);
}
