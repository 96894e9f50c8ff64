namespace Shatterdoll.Engine;

/// <summary>One fault in a content document: where it is and what is wrong.</summary>
/// <param name="File">Document path relative to the content folder ("scenes/Level1.json").</param>
/// <param name="ObjectPath">Object path inside the document ("Figure/torso"), or "" for the document itself.</param>
/// <param name="Member">Component and setting ("RigidBody.mass", "Limb.parts[2]"), or "".</param>
/// <param name="Problem">What is wrong, saying what would be right.</param>
public sealed record ContentError(string File, string ObjectPath, string Member, string Problem)
{
    public override string ToString()
    {
        var parts = new List<string>(4) { File };
        if (ObjectPath.Length > 0)
        {
            parts.Add(ObjectPath);
        }

        if (Member.Length > 0)
        {
            parts.Add(Member);
        }

        parts.Add(Problem);
        return string.Join(": ", parts);
    }
}
