/*
 * Works out by reflection which fields and properties of a type count as settings, and reads or
 * writes them on an instance. Of builds the list once per type and keeps it in a static cache
 * guarded by a lock; Find searches that same list by name. The member found is then passed to
 * TypeOf, Get or Set, which branch on field or property so that callers need not.
 */
using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>
/// The settings of a component type: its public instance fields and public read-write
/// properties, declared below <see cref="Component"/>, without those marked
/// <see cref="NotCopiedAttribute"/>. Copies and scene documents use the same list.
/// </summary>
public static class ComponentMembers
{
    private static readonly Dictionary<Type, MemberInfo[]> Cache = [];

    public static IReadOnlyList<MemberInfo> Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members))
            {
                return members;
            }

            var list = new List<MemberInfo>();
            // Base types first, so members come in declaration order from the root down.
            var chain = new Stack<Type>();
            // Stops below Component, so the base class's own members, such as Enabled, stay out of
            // the list.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                chain.Push(t);
            }

            foreach (var t in chain)
            {
                // DeclaredOnly limits each pass to the type's own members; without it an inherited
                // field would be listed again at each level of the chain.
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                {
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NotCopiedAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute)))
                    {
                        list.Add(f);
                    }
                }

                foreach (var p in t.GetProperties(flags))
                {
                    // GetSetMethod and GetGetMethod return public accessors only, so a property
                    // with a private setter is skipped even though CanWrite is true.
                    if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 &&
                        p.GetSetMethod() is not null && p.GetGetMethod() is not null && !p.IsDefined(typeof(NotCopiedAttribute)))
                    {
                        list.Add(p);
                    }
                }
            }

            members = [.. list];
            Cache[type] = members;
            return members;
        }
    }

    /// <summary>The member of that name, or null.</summary>
    public static MemberInfo? Find(Type type, string name)
    {
        // The comparison is case-sensitive and the first match wins; since base types come first,
        // a member hidden with new in a derived type resolves to the base one.
        foreach (var m in Of(type))
        {
            if (m.Name == name)
            {
                return m;
            }
        }

        return null;
    }

    public static Type TypeOf(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("Only fields and properties are settings.", nameof(member)),
    };

    public static object? Get(MemberInfo member, object target) => member switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => null,
    };

    public static void Set(MemberInfo member, object target, object? value)
    {
        switch (member)
        {
            case FieldInfo f:
                f.SetValue(target, value);
                break;
            case PropertyInfo p:
                p.SetValue(target, value);
                break;
        }
    }
}
