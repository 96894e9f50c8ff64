using System.Collections;
using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Pre-cut fragments: when a destructible model is built it is cut into fragments (from the
/// fragment file beside the model, or by a run-time cut), each a hidden object ready to fly; a hit
/// releases the fragments nearest to it.
/// </summary>
internal sealed class PreCalculatedFragments(VoxelObject owner)
{
    /// <summary>The node "FragmentParent" under the model object that holds the fragments, when there is one.</summary>
    internal Node? fragmentParent;

    /// <summary>The fragment table ("T" for the transforms it holds): the children of <see cref="fragmentParent"/> by place, null for an empty place.</summary>
    internal Node?[] fragmentsT = [];

    /// <summary>The running nearest-fragment search, disposed with the object's other jobs.</summary>
    internal FragmentBuilder? fragmentBuilder;

    /// <summary>
    /// Takes the fragments that came with a copy of the cached model: those under its
    /// "FragmentParent", shown in place and made the owner's own; none when the copy has no such node.
    /// </summary>
    public void TakeFromCopy(Node copy)
    {
        fragmentParent = copy.Find(VoxelObject.FragmentParentName);
        if (fragmentParent is not null)
        {
            fragmentParent.SceneObject.SetActive(true);
            fragmentParent.LocalScale = Vector3.One;
            fragmentParent.LocalPosition = Vector3.Zero;
            fragmentParent.LocalRotation = Quaternion.Identity;
            fragmentsT = [.. fragmentParent.Children];
            AdoptFragments();
        }
        else
        {
            fragmentsT = [];
        }
    }

    /// <summary>Takes back every fragment of the owner, hidden in its start place under the fragment parent.</summary>
    public void ResetFragments()
    {
        foreach (var node in fragmentsT)
        {
            if (node is not null && !node.SceneObject.IsDestroyed && node.SceneObject.GetComponent<VoxelFragment>() is { voxOrigin: var origin } piece && ReferenceEquals(origin, owner))
            {
                if (fragmentParent is not null && !fragmentParent.SceneObject.IsDestroyed)
                {
                    piece.Node.SetParent(fragmentParent, worldPositionStays: true);
                }

                piece.ResetFrag();
            }
        }
    }

    /// <summary>
    /// Cuts model <paramref name="modelIndex"/> into fragments under "FragmentParent": from the
    /// fragment file beside the model file when there is one (<see cref="FragmentFile.PathFor"/>),
    /// otherwise by the run-time cut (<see cref="LoadFragments"/>).
    /// </summary>
    public void PrecalculateFragments(int modelIndex)
    {
        var fragmentPath = FragmentPathFor(owner.path, modelIndex);
        if (fragmentPath is not null && PackedFiles.Exists(fragmentPath))
        {
            string text;
            try
            {
                text = PackedFiles.ReadAllText(fragmentPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error($"Fragment file {fragmentPath} could not be read ({e.Message}); cutting the model at run time instead.", owner);
                LoadFragments();
                return;
            }

            if (ProcessFragments(text) is null)
            {
                Log.Error($"Fragment file {fragmentPath} is not usable for this model; cutting the model at run time instead. Cut the fragments again for this model.", owner);
                LoadFragments();
            }

            return;
        }

        LoadFragments();
    }

    /// <summary>
    /// Builds the fragment set from the text of a fragment file and returns the fragment parent;
    /// null (logged, nothing built) when the text is not well formed or names cells outside the grid.
    /// </summary>
    public SceneObject? ProcessFragments(string frag)
    {
        ArgumentNullException.ThrowIfNull(frag);
        FragmentCut cut;
        try
        {
            cut = FragmentFile.Parse(frag, owner.Length);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message, owner);
            return null;
        }

        return BuildFragmentSet(cut);
    }

    /// <summary>
    /// Cuts the working grid (left unchanged) into random spheres of radius fragSphereRadiusMin to
    /// fragSphereRadiusMax and builds the fragment set; builds nothing (and logs) when the cut trips
    /// its guard.
    /// </summary>
    public void LoadFragments()
    {
        Log.Warning(FragmentFile.NoFileWarning, owner);
        var data = owner.Data;
        if (data.Blocks is null)
        {
            return;
        }

        var settings = owner.destructionPFS ??= new DestructionPreFragmentSettings();
        var cut = RuntimeFragmentCut.Cut(data, settings.fragSphereRadiusMin, settings.fragSphereRadiusMax);
        if (cut is null)
        {
            Log.Error(RuntimeFragmentCut.GuardError, owner);
            return;
        }

        BuildFragmentSet(cut);
    }

    /// <summary>
    /// Reads the packed file at <paramref name="path"/> through a request (for platforms that read
    /// packed files that way), hands its text to <paramref name="callback"/> or, when nothing
    /// arrived, calls <paramref name="notFoundCallback"/>, then finishes the model.
    /// </summary>
    public IEnumerator ProcessWebGLFragments(string path, Action<string> callback, Action notFoundCallback)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(notFoundCallback);
        PackedFileRequest? request = null;
        try
        {
            request = PackedFiles.Request(path);
        }
        catch (ArgumentException e)
        {
            Log.Error("Error loading web request: " + PackedFileResult.NotFound + ", " + e.Message, owner);
        }

        // Taken like every worker result: as soon as it is done, or under frame-bound jobs exactly
        // loadingTime frames after the request, waiting for the read if it is still going.
        var due = new FrameBudget(owner.World.Clock, owner.loadingTime, forceAtEnd: false);
        while (request is not null && !due.IsDue(request.IsDone))
        {
            yield return null;
        }

        request?.Wait();

        if (request is { Succeeded: false })
        {
            Log.Error("Error loading web request: " + request.Result + ", " + request.Error, owner);
        }

        if (request?.Text is { Length: > 0 } text)
        {
            callback(text);
        }
        else
        {
            notFoundCallback();
        }

        if (owner.MeshFiler is null)
        {
            Log.Error($"'{owner.Name}' has no drawn model to finish after loading {path}; draw the model before loading its fragments.", owner);
            yield break;
        }

        owner.FinishModel();
    }

    // The fragment file of the model, or null when the model path has no ".vox" to name it after.
    private static string? FragmentPathFor(string? modelPath, int modelIndex)
    {
        if (modelPath is null || modelIndex < 0 || !modelPath.Contains(".vox", StringComparison.Ordinal))
        {
            return null;
        }

        return FragmentFile.PathFor(modelPath, modelIndex);
    }

    // One hidden fragment object per place of the cut, under a new "FragmentParent" on the drawn node.
    private SceneObject? BuildFragmentSet(FragmentCut cut)
    {
        var drawn = owner.MeshFiler?.Node;
        var data = owner.Data;
        if (drawn is null || data.Blocks is null)
        {
            Log.Error($"'{owner.Name}' has no drawn model to cut into fragments; draw the model first.", owner);
            return null;
        }

        var parent = new SceneObject(owner.World, VoxelObject.FragmentParentName);
        parent.Node.SetParent(drawn, worldPositionStays: false);
        parent.Node.LocalPosition = Vector3.Zero;
        parent.Node.LocalRotation = Quaternion.Identity;
        parent.Node.LocalScale = Vector3.One;
        fragmentParent = parent.Node;
        fragmentsT = new Node?[cut.Count];

        foreach (var (place, indices) in cut.Fragments)
        {
            if (owner.debug)
            {
                var tint = new Color(Rng.Value, Rng.Value, Rng.Value, 1f);
                foreach (var i in indices)
                {
                    data.Blocks[i].color = tint;
                }
            }

            var voxels = DebrisVoxels.FromCells(data, indices);
            var fragmentObject = new SceneObject(owner.World, owner.Name + VoxelObject.FragmentNameInfix + place.ToString(CultureInfo.InvariantCulture));
            // Turned like this object, so the fragment's own upright child lines up with the model.
            fragmentObject.Node.SetPositionAndRotation(drawn.TransformPoint(VoxelObject.GetMinV3(voxels)), owner.Node.Rotation);
            fragmentObject.Node.SetParent(parent.Node, worldPositionStays: true);
            fragmentObject.Node.LocalScale = Vector3.One;

            var piece = fragmentObject.AddComponent<VoxelFragment>();
            piece.BuildObject(voxels, indices, owner.material, owner);
            if (!piece.Built)
            {
                // Logged and on its way out; the place stays empty.
                continue;
            }

            fragmentsT[place] = fragmentObject.Node;
            owner.Debris.SetBody(fragmentObject.AddComponent<RigidBody>(), indices.Length);
        }

        return parent;
    }

    /// <summary>
    /// Makes the fragments that came with a copied cached model this object's own: they point
    /// back at this object and start from where they sit in the copy.
    /// </summary>
    public void AdoptFragments()
    {
        foreach (var node in fragmentsT)
        {
            if (node is not null && !node.SceneObject.IsDestroyed && node.SceneObject.GetComponent<VoxelFragment>() is { } piece)
            {
                piece.Record(owner);
            }
        }
    }

    // The object that built the cached model may have had no fragments (another strategy, or not
    // destructible); one that needs them cuts its own instead of staying unbreakable.
    public void CutIfTheCopyHasNoFragments()
    {
        if (fragmentParent is null && owner.destructionType == VoxelObject.DestructionType.PreCalculatedFragments && owner.destructible)
        {
            PrecalculateFragments(owner.buildEntire ? 0 : owner.buildModel);
        }
    }

    /// <summary>Releases the pre-cut fragments nearest the hit; sets request.EndWithoutTail when it gives up.</summary>
    public IEnumerator Run(DestructionRequest request)
    {
        var settings = owner.destructionPFS ??= new DestructionPreFragmentSettings();
        var general = owner.General;
        // The hit's strength in voxels.
        var voxels = request.Strength * general.collisionStrength;
        var maxDistance = request.MaxDistance(general.maxVoxelDistance);
        if (settings.useJobFragmentation)
        {
            yield return ReleaseBySearch(request, voxels, maxDistance, settings);
        }
        else
        {
            ReleaseNearestHidden(request, voxels, maxDistance);
        }
    }

    // One fragment per average sphere of the hit's strength, chosen by a search on a worker.
    private IEnumerator ReleaseBySearch(DestructionRequest request, float voxels, float maxDistance, DestructionPreFragmentSettings settings)
    {
        var wanted = VoxelData.TruncateToInt(MathF.Floor(voxels / ((settings.fragSphereRadiusMax + settings.fragSphereRadiusMin) * 0.5f)));
        if (wanted < 1 || fragmentsT.Length == 0)
        {
            yield break;
        }

        for (var waited = 0; fragmentBuilder is not null; waited++)
        {
            if (waited == VoxelObject.FragmentSearchPatience)
            {
                request.EndWithoutTail = true;
                yield break;
            }

            yield return null;
        }

        var search = new FragmentBuilder(fragmentsT, wanted, request.Point);
        fragmentBuilder = search;
        if (owner.delayRecalculation)
        {
            yield return null;
        }

        int[] result;
        try
        {
            result = search.GetFragments();
        }
        catch (ObjectDisposedException)
        {
            // The object let go of its jobs meanwhile (emptied or collapsed): nothing to release.
            result = [];
        }
        finally
        {
            search.Dispose();
        }

        var reach = maxDistance * maxDistance;
        foreach (var place in result)
        {
            if (place == -1 || place >= fragmentsT.Length)
            {
                break;
            }

            if (FragmentAt(place) is { } piece && Vector3.DistanceSquared(piece.Node.Position, request.Point) <= reach)
            {
                Release(piece, request.Normal, withTimer: true);
            }
        }

        if (ReferenceEquals(fragmentBuilder, search))
        {
            fragmentBuilder = null;
        }
    }

    // Nearest hidden fragment after nearest hidden fragment, until the hit's voxel budget is spent.
    private void ReleaseNearestHidden(DestructionRequest request, float voxels, float maxDistance)
    {
        var budget = VoxelData.TruncateToInt(MathF.Floor(voxels));
        var reach = maxDistance * maxDistance;
        var released = 0;
        while (released < budget)
        {
            VoxelFragment? nearest = null;
            var best = float.PositiveInfinity;
            for (var i = 0; i < fragmentsT.Length; i++)
            {
                if (FragmentAt(i) is not { } piece || piece.SceneObject.ActiveSelf)
                {
                    continue;
                }

                var distance = Vector3.DistanceSquared(piece.Node.Position, request.Point);
                if (distance < best)
                {
                    best = distance;
                    nearest = piece;
                }
            }

            if (nearest is null || best > reach)
            {
                break;
            }

            Release(nearest, request.Normal, withTimer: false);
            // A fragment without cells must still use up budget, or the loop would never end.
            released += Math.Max(1, nearest.fragment.Length);
        }
    }

    // The fragment at table place i; null for an empty place or one whose object is gone.
    private VoxelFragment? FragmentAt(int i)
    {
        var node = fragmentsT[i];
        return node is null || node.SceneObject.IsDestroyed ? null : node.SceneObject.GetComponent<VoxelFragment>();
    }

    // Clears the fragment's cells (colours stay), shows it, frees it from the model and pushes it.
    // The body is set up while the fragment is still hidden, so it joins the simulation once, ready.
    private void Release(VoxelFragment piece, Vector3 normal, bool withTimer)
    {
        var blocks = owner.Data.Blocks;
        foreach (var cell in piece.fragment)
        {
            if ((uint)cell < (uint)blocks.Length)
            {
                blocks[cell].active = false;
            }
        }

        var fragmentObject = piece.SceneObject;
        var body = fragmentObject.GetComponent<RigidBody>() ?? fragmentObject.AddComponent<RigidBody>();
        owner.Debris.SetBody(body, piece.fragment.Length);
        body.Constraints = owner.constraints;
        body.CollisionDetectionMode = owner.collisionMode;
        if (!withTimer)
        {
            // Left lying for good, on the fragments' own layer.
            fragmentObject.Layer = VoxelFragment.Layer;
        }

        fragmentObject.SetActive(true);
        if (withTimer)
        {
            piece.InvokeDestroyFragment();
        }

        piece.Node.SetParent(null, worldPositionStays: true);
        body.AddForce(normal * owner.General.collisionForce, ForceMode.Impulse);
    }
}
