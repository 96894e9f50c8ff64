/*
 * Copies an object tree in two passes joined by one map from each template part to its copy.
 * CloneStructure first builds the objects, nodes and components and fills the map; CopySettings
 * then carries over component settings through CopyValue, which looks references up in that map.
 * The order matters, because a setting may point to a part that comes later in the tree. Placement
 * relative to the new parent comes last, and a SuspendActivation scope spans all three stages.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shatterdoll.Engine;

public sealed partial class World
{
    /// <summary>
    /// Shared by all worlds, so it is read and filled only under a lock on itself.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> DataFieldCache = [];

    /// <summary>
    /// Copies an object with its children and components as a new top-level object at the
    /// template's world placement. Settings are copied; references to objects, nodes and
    /// components inside the template point to their copies; records marked [Serializable] are
    /// copied deeply; anything else (meshes, clips, materials) is shared. The copy wakes once complete.
    /// </summary>
    public SceneObject Instantiate(SceneObject template) => Instantiate(template, null, worldPositionStays: true);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = Instantiate(template, null, worldPositionStays: true);
        copy.Node.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>
    /// Copies under parent. With worldPositionStays the copy keeps the template's world placement;
    /// otherwise the template's local values are used relative to the new parent.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Node? parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"The template '{template.Name}' has been destroyed.", nameof(template));
        }

        // Without this scope AddComponent would wake each active component while its settings were
        // still unset. The scope closes on return, so the copy wakes before the caller receives
        // it, unless an outer scope is still open.
        using (SuspendActivation())
        {
            // Keys compare by identity, so two distinct records that count as equal still get a
            // copy each.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copy = CloneStructure(template, map);
            // Copying settings adds arrays, lists and records to the map, which would break a
            // direct enumeration; the snapshot holds just the structural pairs.
            foreach (var (source, target) in map.ToArray())
            {
                if (source is Component sc)
                {
                    CopySettings(sc, (Component)target, map);
                }
            }

            var t = template.Node;
            if (parent is null)
            {
                copy.Node.SetPositionAndRotation(t.Position, t.Rotation);
                copy.Node.LocalScale = t.LossyScale;
            }
            else if (worldPositionStays)
            {
                copy.Node.SetParent(parent, worldPositionStays: false);
                copy.Node.SetPositionAndRotation(t.Position, t.Rotation);
                var ps = parent.LossyScale;
                var ls = t.LossyScale;
                // Dividing by the parent's scale cancels it out: a template scale of 3 under a
                // parent scale of 2 gives 1.5 locally. A zero axis on the parent gives 0 instead
                // of a division by zero.
                copy.Node.LocalScale = new Vector3(ps.X == 0 ? 0 : ls.X / ps.X, ps.Y == 0 ? 0 : ls.Y / ps.Y, ps.Z == 0 ? 0 : ls.Z / ps.Z);
            }
            else
            {
                copy.Node.SetParent(parent, worldPositionStays: false);
                copy.Node.LocalPosition = t.LocalPosition;
                copy.Node.LocalRotation = t.LocalRotation;
                copy.Node.LocalScale = t.LocalScale;
            }

            return copy;
        }
    }

    private SceneObject CloneStructure(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(this, source.Name) { Tag = source.Tag };
        copy.Layer = source.Layer;
        // Takes the object's own flag, so a template that is inactive only because of its parent
        // yields an active copy at top level.
        copy.SetActive(source.ActiveSelf);
        copy.Node.LocalPosition = source.Node.LocalPosition;
        copy.Node.LocalRotation = source.Node.LocalRotation;
        copy.Node.LocalScale = source.Node.LocalScale;
        map[source] = copy;
        map[source.Node] = copy.Node;
        foreach (var c in source.components)
        {
            // A destroyed component gets no map entry, so a setting that refers to it keeps
            // pointing to the original.
            if (c.IsDestroyed)
            {
                continue;
            }

            // Accepts a non-public constructor, but it must take no parameters.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Enabled = c.Enabled;
            copy.AddComponent(clone);
            map[c] = clone;
        }

        foreach (var child in source.Node.Children)
        {
            var childCopy = CloneStructure(child.SceneObject, map);
            childCopy.Node.SetParent(copy.Node, worldPositionStays: false);
            childCopy.Node.LocalPosition = child.LocalPosition;
            childCopy.Node.LocalRotation = child.LocalRotation;
            childCopy.Node.LocalScale = child.LocalScale;
        }

        return copy;
    }

    private static void CopySettings(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var member in ComponentMembers.Of(source.GetType()))
        {
            var value = ComponentMembers.Get(member, source);
            ComponentMembers.Set(member, target, CopyValue(value, map));
        }

        // Runs after this component's settings are copied, so the hook can override them;
        // components later in the loop may not have theirs yet.
        if (source is ICopyHook hook)
        {
            hook.CopiedTo(target, new CopyMap(map));
        }
    }

    /// <summary>Copies one setting value by the copy rules (see <see cref="Instantiate(SceneObject)"/>).</summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Node or Component:
                // A reference to something outside the template has no entry and stays as it is.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        var type = value.GetType();
        // A struct is taken whole: references in its fields are not redirected to the copies.
        if (type.IsValueType)
        {
            return value;
        }

        // One map serves the whole copy, so a record shared by two components is still shared by
        // their copies.
        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Entered before the elements are copied, so a cycle leading back here finds this copy
            // instead of recursing forever.
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        // Matches List<T> itself, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, map));
            }

            return list;
        }

        // The game's own plain records are copied deeply; framework types, delegates and assets are shared.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type) &&
            type.Assembly != typeof(object).Assembly)
        {
            // No constructor or field initialiser runs, so the loop below must set each field.
            // Null resets a [NonSerialized] field to its default, which is 0 for an int.
            var clone = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = clone;
            foreach (var f in DataFields(type))
            {
                f.SetValue(clone, f.IsDefined(typeof(NonSerializedAttribute)) ? null : CopyValue(f.GetValue(value), map));
            }

            return clone;
        }

        return value;
    }

    private static FieldInfo[] DataFields(Type type)
    {
        lock (DataFieldCache)
        {
            if (!DataFieldCache.TryGetValue(type, out var fields))
            {
                var list = new List<FieldInfo>();
                // Reflection on a derived type leaves out the private fields of its bases, so each
                // level is asked for its own. DeclaredOnly keeps inherited fields from being
                // listed twice.
                for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                {
                    list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
                }

                fields = [.. list];
                DataFieldCache[type] = fields;
            }

            return fields;
        }
    }
}
