/*
 * Converts JSON values into typed .NET values for settings, record fields and listener arguments.
 * Read tests the target type from the simple to the general and hands over to a helper, which
 * calls Read again for list items and record fields, so nested data is handled by the same rules.
 * The order of the tests decides how a type that fits several of them is read. Errors are thrown
 * as ValueException, with a member path that grows by "[i]" or ".field" on the way down, so the
 * fault names the exact spot.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Shatterdoll.Engine;

internal sealed partial class DocumentBuilder
{
    /// <summary>
    /// Serves both as the list of supported integer types and as their limits. The limits are
    /// doubles, which cannot hold the largest 64-bit values exactly; that does no harm, since the
    /// 64-bit types are bounded by the TryGet calls in ReadInteger.
    /// </summary>
    private static readonly Dictionary<Type, (double Min, double Max)> IntegerRanges = new()
    {
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>
    /// Turns a document value into a value of type. existing is the member's current value:
    /// records given as objects fill it in, so fields the document leaves out keep their defaults.
    /// </summary>
    private object? Read(JsonElement e, Type type, string member, object? existing)
    {
        // Unwrapped before the null test below, because here null is a legal value. Anything else
        // is read as the inner type, and its boxed form can be stored in the nullable member as it
        // is.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, inner, member, existing);
        }

        // Null clears a reference type and is refused for a value type. Delegates and plain object
        // skip this step and go on to the later tests, so a null does not slip through for a type
        // that may not be settable at all.
        if (e.ValueKind == JsonValueKind.Null && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(object))
        {
            return type.IsValueType ? throw new ValueException(member, $"expects {Name(type)}, not null") : null;
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(member, "a text", e);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected(member, "true or false", e);
        }

        if (type == typeof(float))
        {
            return ReadFloat(e, member);
        }

        if (type == typeof(double))
        {
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Expected(member, "a number", e);
        }

        // Looked up by exact type, so an enum is not caught here although it is stored as an
        // integer.
        if (IntegerRanges.TryGetValue(type, out var range))
        {
            return ReadInteger(e, type, range, member);
        }

        if (type.IsEnum)
        {
            return ReadEnum(e, type, member);
        }

        if (type == typeof(Vector2))
        {
            var f = ReadFloats(e, member, 2, 2, "[x, y]");
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = ReadFloats(e, member, 3, 3, "[x, y, z]");
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = ReadFloats(e, member, 4, 4, "[x, y, z, w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(e, member);
        }

        if (type == typeof(Color))
        {
            return ReadColor(e, member);
        }

        if (type == typeof(LayerMask))
        {
            // A bit mask as a number (-1 for every layer), or the list of its layers.
            if (e.ValueKind == JsonValueKind.Array)
            {
                var layers = new List<int>();
                foreach (var item in e.EnumerateArray())
                {
                    // A layer mask has 32 bits, hence layers 0 to 31.
                    var layer = (int)ReadInteger(item, typeof(int), (0d, 31d), member);
                    layers.Add(layer);
                }

                return LayerMask.Of([.. layers]);
            }

            return new LayerMask((int)ReadInteger(e, typeof(int), (int.MinValue, int.MaxValue), member));
        }

        // The JSON kind decides: a text loads a template from its path, an object points at
        // something within this document.
        if (type == typeof(SceneObject))
        {
            return e.ValueKind == JsonValueKind.String ? ReadTemplate(e.GetString()!, member) : ReadReference(e, type, member);
        }

        if (type == typeof(Node))
        {
            return ReadReference(e, type, member);
        }

        // The current event is passed along so that ReadEvent can fill it in instead of replacing
        // it.
        if (typeof(EngineEventBase).IsAssignableFrom(type))
        {
            return ReadEvent(e, type, member, existing as EngineEventBase);
        }

        // Arrays of more than one dimension do not match here. The items are read first, since the
        // array needs its length when it is created.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadItems(e, type.GetElementType()!, member);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The item type is known only at run time, so the list is filled through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(e, type.GetGenericArguments()[0], member))
            {
                list.Add(item);
            }

            return list;
        }

        // Tested before components, interfaces and records, so a type with a registered loader is
        // read as an asset path even if it would pass those tests too.
        if (Resources.HasLoader(type))
        {
            return ReadAsset(e, type, member);
        }

        // As with SceneObject, a text means a template, here a component on its top object, and an
        // object means a reference. Interfaces take this way because a component may implement
        // them.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            return e.ValueKind == JsonValueKind.String ? ReadTemplateComponent(e.GetString()!, type, member) : ReadReference(e, type, member);
        }

        if (IsRecord(type))
        {
            return ReadRecord(e, type, member, existing);
        }

        throw new ValueException(member, $"{Name(type)} cannot be set from a document (not a number, text, vector, colour, enum, list, [Serializable] record, reference, event or a type with a registered loader)");
    }

    /// <summary>
    /// Reads a double first so that a number too large for a float, such as 1e39, is reported; a
    /// direct cast would turn it into infinity.
    /// </summary>
    private static float ReadFloat(JsonElement e, string member)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Expected(member, "a number", e);
        }

        var d = e.GetDouble();
        return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : throw Expected(member, "a number within the range of a float", e);
    }

    /// <summary>
    /// Returns the number boxed in exactly the given type. Fractions fail in the TryGet calls; 300
    /// for a byte passes TryGetInt64 and is then refused because it exceeds 255.
    /// </summary>
    private static object ReadInteger(JsonElement e, Type type, (double Min, double Max) range, string member)
    {
        var name = $"a whole number from {range.Min.ToString("0", CultureInfo.InvariantCulture)} to {range.Max.ToString("0", CultureInfo.InvariantCulture)}";
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Expected(member, name, e);
        }

        // Values above long.MaxValue do not fit the Int64 path below, so ulong is read on its own.
        // TryGetUInt64 also refuses negative numbers, which makes a range test needless.
        if (type == typeof(ulong))
        {
            return e.TryGetUInt64(out var u) ? u : throw Expected(member, name, e);
        }

        if (!e.TryGetInt64(out var v) || v < range.Min || v > range.Max)
        {
            throw Expected(member, name, e);
        }

        // Reflection does not store a boxed long in a smaller integer member, so the value is
        // converted to the member's own type.
        return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Accepts names only, spelled exactly as declared. Enums with [Flags] may combine several, as
    /// "A, B" or as a list; other enums take exactly one.
    /// </summary>
    private static object ReadEnum(JsonElement e, Type type, string member)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        var names = Enum.GetNames(type);
        var form = flags ? "a name, a list of names or \"A, B\"" : "a name";
        List<string> given;
        if (e.ValueKind == JsonValueKind.String)
        {
            // Blank pieces are dropped, so "A, , B" gives two names and an empty text gives none.
            given = e.GetString()!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
        }
        else if (flags && e.ValueKind == JsonValueKind.Array)
        {
            given = [];
            foreach (var item in e.EnumerateArray())
            {
                given.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw Expected(member, $"{form} of {type.Name} ({string.Join(", ", names)})", e));
            }
        }
        else
        {
            throw Expected(member, $"{form} of {type.Name} ({string.Join(", ", names)})", e);
        }

        // No names at all means zero for a flags enum, which is how a document clears the flags.
        // Other enums need a name.
        if (given.Count == 0 && !flags)
        {
            throw Expected(member, $"a name of {type.Name} ({string.Join(", ", names)})", e);
        }

        if (given.Count > 1 && !flags)
        {
            throw new ValueException(member, $"{type.Name} takes one name, not several ({string.Join(", ", names)})");
        }

        // The flags are gathered in 64 bits whatever the enum is stored as: with A = 1 and C = 4,
        // "A, C" gives 5. Values of signed enums go through Int64 unchecked, so a negative one
        // keeps its bit pattern instead of overflowing.
        ulong bits = 0;
        var signed = Enum.GetUnderlyingType(type) != typeof(ulong);
        foreach (var n in given)
        {
            // Checked by hand because Enum.Parse would also accept numbers such as "3".
            if (Array.IndexOf(names, n) < 0)
            {
                throw new ValueException(member, $"'{n}' is not a {type.Name} ({string.Join(", ", names)})");
            }

            var value = Enum.Parse(type, n);
            // An enum without [Flags] has exactly one name at this point, so the first pass of the
            // loop is the result.
            if (!flags)
            {
                return value;
            }

            bits |= signed ? unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture)) : Convert.ToUInt64(value, CultureInfo.InvariantCulture);
        }

        return Enum.ToObject(type, bits);
    }

    /// <summary>
    /// Reads a list of min to max floats; the length of the result tells the caller which form was
    /// given.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, string member, int min, int max, string form)
    {
        // The -1 lets a value that is no list fail the same length test as a list of the wrong
        // size.
        var count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (count < min || count > max)
        {
            throw Expected(member, form, e);
        }

        var values = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i] = ReadFloat(item, $"{member}[{i}]");
            i++;
        }

        return values;
    }

    /// <summary>[x, y, z] Euler degrees (turned about z, then x, then y) or a quaternion [x, y, z, w].</summary>
    private static Quaternion ReadRotation(JsonElement e, string member)
    {
        var f = ReadFloats(e, member, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        if (f.Length == 3)
        {
            return Rotation.Euler(f[0], f[1], f[2]);
        }

        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // The limit applies to the squared length, so it refuses quaternions shorter than about
        // 1e-6, which cannot be normalized sensibly. Others are scaled to length one: [0, 0, 0, 2]
        // becomes [0, 0, 0, 1].
        return q.LengthSquared() < 1e-12f
            ? throw new ValueException(member, "a quaternion of length zero is no rotation; identity is [0, 0, 0, 1]")
            : Quaternion.Normalize(q);
    }

    private static Color ReadColor(JsonElement e, string member)
    {
        const string form = "a colour: [r, g, b], [r, g, b, a] from 0 to 1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // The lengths include the '#': 7 for six digits, 9 for eight. AllowHexSpecifier admits
            // hex digits alone, so signs and blanks are refused.
            if (s.Length is 7 or 9 && s[0] == '#' &&
                uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
            {
                if (s.Length == 7)
                {
                    // Six digits carry no alpha, so they move up one byte and alpha becomes full:
                    // "#FF8000" turns into FF8000FF and gives the bytes 255, 128, 0, 255.
                    hex = (hex << 8) | 0xFF;
                }

                return Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            }

            throw Expected(member, form, e);
        }

        var f = e.ValueKind == JsonValueKind.Array ? ReadFloats(e, member, 3, 4, form) : throw Expected(member, form, e);
        // Three numbers mean an opaque colour. The numbers are passed on as given; no range is
        // checked here.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// Items are read with no existing value, so a list in the document replaces the old one as a
    /// whole, and records in it start from their type's defaults, not from the item formerly at
    /// that index.
    /// </summary>
    private List<object?> ReadItems(JsonElement e, Type elementType, string member)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(member, $"a list of {Name(elementType)}", e);
        }

        var items = new List<object?>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items.Add(Read(item, elementType, $"{member}[{i++}]", null));
        }

        return items;
    }

    private object ReadAsset(JsonElement e, Type type, string member)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Expected(member, $"the path of a {type.Name} asset", e);
        }

        var path = e.GetString()!;
        object? asset;
        try
        {
            // The kinds of failure caught below become a fault of this one setting, so the rest of
            // the document is still checked. Other exceptions go on to the caller.
            asset = Resources.Load(type, path);
        }
        catch (Exception ex) when (ex is ContentException or ArgumentException or IOException or InvalidDataException or InvalidOperationException)
        {
            throw new ValueException(member, $"{type.Name} '{path}' does not load: {ex.Message}");
        }

        return asset ?? throw new ValueException(member, $"no {type.Name} at '{path}'");
    }

    /// <summary>
    /// Loads the template itself, not a copy placed in the scene. The message of a template that is
    /// broken in turn may span several lines; these are indented to stand below the fault that
    /// caused the load.
    /// </summary>
    private SceneObject ReadTemplate(string path, string member)
    {
        SceneObject? template;
        try
        {
            template = Resources.LoadTemplate(world, path, types);
        }
        catch (ContentException ce)
        {
            throw new ValueException(member, $"template '{path}' does not load:{Environment.NewLine}  {ce.Message.Replace(Environment.NewLine, Environment.NewLine + "  ", StringComparison.Ordinal)}");
        }
        catch (ArgumentException ae)
        {
            throw new ValueException(member, $"bad template path '{path}': {ae.Message}");
        }

        return template ?? throw new ValueException(member, $"no template '{path}' ({Resources.TemplateFile(path)} does not exist)");
    }

    /// <summary>
    /// Looks on the template's top object alone; a component on one of its children is not found.
    /// </summary>
    private object ReadTemplateComponent(string path, Type type, string member)
    {
        var template = ReadTemplate(path, member);
        return template.GetComponent(type) ?? throw new ValueException(member, $"template '{path}' has no {type.Name} on its top object");
    }

    /// <summary>
    /// A record must carry [Serializable] itself. Core library types are shut out because some of
    /// them carry it too, and abstract types because no instance of them could be created.
    /// </summary>
    private static bool IsRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.Assembly != typeof(object).Assembly &&
        !typeof(Delegate).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface;

    /// <summary>
    /// Sets public instance fields by name, and passes each field's current value to Read so that
    /// nested records are filled in the same way. For a struct the result is a box, so the caller
    /// has to store it back into its member.
    /// </summary>
    private object ReadRecord(JsonElement e, Type type, string member, object? existing)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(member, $"an object of the fields of {type.Name}", e);
        }

        // Filling the current instance in keeps the defaults of the fields the document leaves out.
        var record = existing is not null && existing.GetType() == type ? existing : Create(type);
        // JSON allows a key to appear twice and the loop would see both; without this set the
        // later one would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in e.EnumerateObject())
        {
            var where = $"{member}.{prop.Name}";
            if (!seen.Add(prop.Name))
            {
                throw new ValueException(where, "set twice");
            }

            var field = type.GetField(prop.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.IsDefined(typeof(NonSerializedAttribute)))
            {
                // Field names are case-sensitive. A second search that ignores case serves only to
                // suggest the right spelling, such as 'speed' for "Speed".
                var near = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .FirstOrDefault(f => string.Equals(f.Name, prop.Name, StringComparison.OrdinalIgnoreCase));
                throw new ValueException(where, near is null ? $"unknown field of {type.Name}" : $"unknown field of {type.Name} (did you mean '{near.Name}'?)");
            }

            if (field.IsInitOnly)
            {
                throw new ValueException(where, "read-only field");
            }

            // A boxed struct is changed in place, so setting a field of it sticks.
            field.SetValue(record, Read(prop.Value, field.FieldType, where, field.GetValue(record)));
        }

        return record;
    }

    /// <summary>
    /// A class may keep its parameterless constructor private. If it has none at all, the object is
    /// made without running any constructor or field initializer, so its fields start at zero or
    /// null.
    /// </summary>
    private static object Create(Type type)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }

        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null
            ? ctor.Invoke(null)
            : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    private static ValueException Expected(string member, string what, JsonElement e) => new(member, $"expects {what}, not {Describe(e)}");

    /// <summary>
    /// Writes type names as they look in C#: an array of List&lt;Single&gt; gives
    /// "List&lt;Single&gt;[]", where reflection's own name is "List`1[]". The arity after the
    /// backtick is cut off and the type arguments are named by the same method.
    /// </summary>
    private static string Name(Type type) => type.IsArray ? $"{Name(type.GetElementType()!)}[]" :
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(Name))}>" :
        type.Name;
}
