/*
 * Resolves the settings that point at other objects: references to objects, nodes and components,
 * and the listener lists of events. Read hands such values to ReadReference or ReadEvent, which
 * look paths up through Resolve, while overrides use ResolveBelow; both end in Walk, which demands
 * exactly one match. Resolve searches the shared roots list, so references have to be read after
 * the first pass has filled it; settings are queued for that reason. A value that does not fit is
 * thrown as a ValueException carrying the member's path, and the callers turn that into a
 * collected fault.
 */
using System.Reflection;
using System.Text.Json;

namespace Shatterdoll.Engine;

internal sealed partial class DocumentBuilder
{
    /// <summary>{"ref": "Figure/torso"} or {"ref": "Figure/torso", "component": "RigidBody"}.</summary>
    private object ReadReference(JsonElement e, Type type, string member)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var pathValue) || pathValue.ValueKind != JsonValueKind.String)
        {
            // The expected form depends on the setting's type: a SceneObject setting also takes a
            // template path, and a component setting shows its own type name in the example.
            var form = type == typeof(SceneObject)
                ? "a reference {\"ref\": \"Parent/child\"} or a template path"
                : type == typeof(Node) ? "a reference {\"ref\": \"Parent/child\"}" : $"a reference {{\"ref\": \"Parent/child\", \"component\": \"{type.Name}\"}}";
            throw Expected(member, form, e);
        }

        string? componentName = null;
        foreach (var prop in e.EnumerateObject())
        {
            if (prop.Name == "component" && prop.Value.ValueKind == JsonValueKind.String)
            {
                componentName = prop.Value.GetString();
            }
            else if (prop.Name != "ref")
            {
                throw new ValueException(member, $"unknown key '{prop.Name}' in a reference: it takes \"ref\" and, for components, \"component\"");
            }
        }

        var path = pathValue.GetString()!;
        var target = Resolve(path, member);
        // Both types are settled by the path alone. A node is reached through its object, so the
        // two differ only in what is returned.
        if (type == typeof(SceneObject) || type == typeof(Node))
        {
            if (componentName is not null)
            {
                throw new ValueException(member, $"a {type.Name} setting takes no \"component\"");
            }

            return type == typeof(Node) ? target.Node : target;
        }

        // Without "component" the setting's own type is searched for, which may be a base class or
        // an interface. A named type has to be assignable to it, or the value could not be stored
        // in the member afterwards.
        var want = type;
        if (componentName is not null)
        {
            want = types.FindComponent(componentName, out var error) ?? throw new ValueException(member, error);
            if (!type.IsAssignableFrom(want))
            {
                throw new ValueException(member, $"{want.Name} is not a {Name(type)}");
            }
        }

        return target.GetComponent(want) ?? throw new ValueException(member, $"'{path}' has no {want.Name}");
    }

    /// <summary>The one object at a path whose first name is a top-level object of the document.</summary>
    private SceneObject Resolve(string path, string member)
    {
        // Split keeps empty parts, so "/Figure", "Figure/" and "Figure//torso" are refused rather
        // than quietly shortened.
        var parts = path.Split('/');
        if (path.Length == 0 || parts.Any(p => p.Length == 0))
        {
            throw new ValueException(member, $"'{path}' is no object path; write names from a top-level object down, such as \"Figure/torso\"");
        }

        // Top-level objects that share a name are kept together here, because a deeper name may
        // still decide. With two roots named "Figure" of which one has a child "torso",
        // "Figure/torso" resolves, while "Figure" alone fails in Walk with 2 matches.
        var matches = roots.Where(r => !r.IsDestroyed && r.Name == parts[0]).ToList();
        if (matches.Count == 0)
        {
            throw new ValueException(member, $"no object at '{path}': the document has no top-level object '{parts[0]}'");
        }

        return Walk(matches, parts, 1, path, member);
    }

    /// <summary>
    /// The path starts with a child's name, not with the name of start, so the walk begins at part
    /// 0. An empty path splits into one empty part and is refused; ApplyOverride therefore handles
    /// the empty path itself before calling.
    /// </summary>
    private static SceneObject ResolveBelow(SceneObject start, string path, string member)
    {
        var parts = path.Split('/');
        if (parts.Any(p => p.Length == 0))
        {
            throw new ValueException(member, $"'{path}' is no object path; write child names down from the instance, such as \"blade\"");
        }

        return Walk([start], parts, 0, path, member);
    }

    /// <summary>
    /// Goes down one level per name and carries along every object that fits so far. from is the
    /// index of the first name not yet matched: 1 after Resolve has matched the root, 0 below an
    /// instance.
    /// </summary>
    private static SceneObject Walk(List<SceneObject> matches, string[] parts, int from, string path, string member)
    {
        for (var i = from; i < parts.Length; i++)
        {
            var next = new List<SceneObject>();
            foreach (var m in matches)
            {
                foreach (var c in m.Node.Children)
                {
                    if (c.Name == parts[i])
                    {
                        next.Add(c.SceneObject);
                    }
                }
            }

            if (next.Count == 0)
            {
                // Names the part of the path that was found. If "Figure/arm/hand" fails at i = 2,
                // this is "Figure/arm"; if the first name below an instance fails, it is empty and
                // the instance's own name is shown instead.
                var at = string.Join('/', parts[..i]);
                throw new ValueException(member, $"no object at '{path}': '{(at.Length == 0 ? matches[0].Name : at)}' has no child '{parts[i]}'");
            }

            matches = next;
        }

        // Ambiguity is judged at the end of the path and not on the way, so duplicate names higher
        // up do no harm as long as one branch goes on to the end.
        return matches.Count == 1
            ? matches[0]
            : throw new ValueException(member, $"'{path}' matches {matches.Count} objects; give them distinct names");
    }

    /// <summary>
    /// A list of persistent listeners: {"target": "Menu/Panel", "component": "Fader", "method":
    /// "Show"}, optionally with "argument" (a constant for a one-parameter method). Without a
    /// component the target object itself is called (SceneObject.SetActive).
    /// </summary>
    private EngineEventBase ReadEvent(JsonElement e, Type type, string member, EngineEventBase? existing)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(member, "a list of listeners {\"target\": \"Object/path\", \"component\": \"Type\", \"method\": \"Name\"}", e);
        }

        EngineEventBase ev;
        try
        {
            // An event of exactly the right type that the member already holds is filled in and
            // handed back, so the member keeps the same instance. A missing event or one of
            // another type is replaced by a new one.
            ev = existing is not null && existing.GetType() == type ? existing : (EngineEventBase)Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            throw new ValueException(member, $"{Name(type)} needs a public parameterless constructor");
        }

        // The listeners are gathered before the event is touched, so a bad entry throws while the
        // event still has its earlier calls.
        var calls = new List<EngineEventCall>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            calls.Add(ReadListener(item, ev.ArgumentTypes, $"{member}[{i++}]"));
        }

        ev.SetPersistentCalls(calls);
        return ev;
    }

    /// <summary>
    /// Picks the method to call in a fixed order: with "argument", a one-parameter overload that
    /// accepts the constant; otherwise an overload with exactly the event's argument types;
    /// otherwise one without parameters. eventArgs are the argument types of the event being
    /// filled.
    /// </summary>
    private EngineEventCall ReadListener(JsonElement e, IReadOnlyList<Type> eventArgs, string member)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(member, "a listener {\"target\": \"Object/path\", \"component\": \"Type\", \"method\": \"Name\"}", e);
        }

        string? targetPath = null, componentName = null, methodName = null;
        // Nullable so that a missing "argument" differs from "argument": null, which is a constant
        // of its own and is passed on to Read.
        JsonElement? argument = null;
        foreach (var prop in e.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "target" when prop.Value.ValueKind == JsonValueKind.String:
                    targetPath = prop.Value.GetString();
                    break;
                case "component" when prop.Value.ValueKind == JsonValueKind.String:
                    componentName = prop.Value.GetString();
                    break;
                case "method" when prop.Value.ValueKind == JsonValueKind.String:
                    methodName = prop.Value.GetString();
                    break;
                case "argument":
                    argument = prop.Value;
                    break;
                default:
                    throw new ValueException($"{member}.{prop.Name}", "unknown key or not a text: a listener takes \"target\", \"component\", \"method\" (texts) and \"argument\"");
            }
        }

        if (targetPath is null || methodName is null)
        {
            throw new ValueException(member, "a listener needs \"target\" (an object path) and \"method\"");
        }

        var obj = Resolve(targetPath, $"{member}.target");
        object target = obj;
        if (componentName is not null)
        {
            var type = types.FindComponent(componentName, out var error) ?? throw new ValueException($"{member}.component", error);
            target = obj.GetComponent(type) ?? throw new ValueException($"{member}.component", $"'{targetPath}' has no {type.Name}");
        }

        var targetType = target.GetType();
        // Property accessors, open generic methods and overloads with ref, out or in parameters
        // are left out, so they count as not found.
        var methods = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == methodName && !m.IsGenericMethodDefinition && !m.IsSpecialName &&
                        m.GetParameters().All(p => !p.ParameterType.IsByRef))
            .ToList();
        if (methods.Count == 0)
        {
            throw new ValueException($"{member}.method", $"{targetType.Name} has no public method '{methodName}'");
        }

        if (argument is { } arg)
        {
            ValueException? last = null;
            // Overloads are tried in turn, and the first whose parameter type can be read from the
            // value wins. For Set(int) and Set(string) with the argument "red", reading an int
            // throws and the string overload is taken. If none fits, the last failure is reported.
            foreach (var m in methods.Where(m => m.GetParameters().Length == 1))
            {
                try
                {
                    var value = Read(arg, m.GetParameters()[0].ParameterType, $"{member}.argument", null);
                    return new EngineEventCall(target, m, EngineEventCallMode.Constant, value);
                }
                catch (ValueException ve)
                {
                    last = ve;
                }
            }

            throw last ?? new ValueException($"{member}.method", $"{targetType.Name}.{methodName} takes no single parameter for \"argument\"");
        }

        // The parameter types must equal the event's types; a parameter of a base type does not
        // count. For an event without arguments, a parameterless method already matches here.
        var exact = methods.FirstOrDefault(m => m.GetParameters().Select(p => p.ParameterType).SequenceEqual(eventArgs));
        if (exact is not null)
        {
            return new EngineEventCall(target, exact, EngineEventCallMode.EventArguments, null);
        }

        // Reached when no overload takes the event's arguments: the listener is then called
        // without them.
        var none = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (none is not null)
        {
            return new EngineEventCall(target, none, EngineEventCallMode.NoArguments, null);
        }

        var takes = string.Join(" or ", methods.Select(m => $"({string.Join(", ", m.GetParameters().Select(p => Name(p.ParameterType)))})"));
        throw new ValueException($"{member}.method",
            $"{targetType.Name}.{methodName} takes {takes}; a listener method takes the event's arguments ({string.Join(", ", eventArgs.Select(Name))}), nothing, or one \"argument\"");
    }
}
