/*
 * Turns a parsed scene or template into live objects in a World. BuildScene and BuildTemplate go
 * down through BuildObject, BuildInstance and BuildChildren, which create objects and components
 * at once but queue component settings in settingsPass; Finish then runs that queue and either
 * returns or destroys what was built and throws. The helpers record faults through Fail and carry
 * on, and a null result from them means that a fault is already recorded. The lists of roots,
 * built objects, queued settings and errors are not cleared, so a builder serves one document.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Shatterdoll.Engine;

/// <summary>
/// Builds the objects of one scene or template document. The first pass creates every object,
/// component and nested template instance; the second applies the settings, so references can
/// point anywhere in the document, forwards too. Faults are collected, not thrown one by one:
/// a broken document is destroyed again and reported with all its faults at once.
/// </summary>
internal sealed partial class DocumentBuilder
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// These lists serve both as the check and as the text of the error message. A key that is
    /// added here must also be handled where the object, instance, override or component is read.
    /// </summary>
    private static readonly string[] SceneKeys = ["objects"];
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] OverrideKeys = ["path", "tag", "layer", "active", "position", "rotation", "scale", "component", "enabled", "settings"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "settings"];

    private readonly World world;
    private readonly string file;
    private readonly ContentTypes types;
    private readonly List<ContentError> errors = [];
    /// <summary>
    /// The objects at the top of the document: the result of a scene, and the starting points for
    /// reference paths.
    /// </summary>
    private readonly List<SceneObject> roots = [];
    /// <summary>
    /// Holds the created objects together with the descendants that came in with template
    /// instances, so that Finish can find what to destroy.
    /// </summary>
    private readonly List<SceneObject> built = [];
    /// <summary>
    /// The queued actions read JsonElements when they run, so the JsonDocument must stay undisposed
    /// until the build method returns.
    /// </summary>
    private readonly List<Action> settingsPass = [];

    public DocumentBuilder(World world, string file, ContentTypes types)
    {
        this.world = world;
        this.file = file;
        this.types = types;
    }

    /// <summary>
    /// The caller owns the returned document and has to keep it open while it is being built. Bad
    /// syntax is reported with the same exception type as faults in the content, so callers need
    /// one handler for both.
    /// </summary>
    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException([new ContentError(file, string.Empty, string.Empty, $"not valid JSON: {e.Message}")]);
        }
    }

    /// <summary>A scene: {"objects": [...]}, each a top-level object.</summary>
    public IReadOnlyList<SceneObject> BuildScene(JsonElement document)
    {
        // The suspension spans Finish as well. Settings are therefore in place, or the broken
        // objects gone, before activation resumes, even when Finish throws.
        using (world.SuspendActivation())
        {
            if (document.ValueKind != JsonValueKind.Object)
            {
                Fail(string.Empty, string.Empty, $"a scene is an object with \"objects\", not {Describe(document)}");
            }
            else
            {
                CheckKeys(document, string.Empty, string.Empty, SceneKeys, "a scene");
                // A scene without "objects" is valid and comes out empty.
                if (document.TryGetProperty("objects", out var objects))
                {
                    BuildChildren(objects, null, string.Empty, "objects");
                }
            }

            Finish();
            return roots;
        }
    }

    /// <summary>A template: one object (or one template instance) at the top, placed under parent.</summary>
    public SceneObject BuildTemplate(JsonElement document, Node? parent)
    {
        using (world.SuspendActivation())
        {
            // The object counts as a root even if it is placed under parent, because reference
            // paths within the template start with its name.
            var root = BuildObject(document, parent, string.Empty, isRoot: true, index: 0);
            Finish();
            // A null root comes with a recorded fault, and Finish has then already thrown.
            return root!;
        }
    }

    private void Finish()
    {
        // Settings run even after structural faults, so one load reports everything it can.
        foreach (var apply in settingsPass)
        {
            apply();
        }

        if (errors.Count > 0)
        {
            // Nothing has woken yet: destroying runs no hooks and leaves no trace.
            foreach (var o in built)
            {
                // Destroys the topmost built objects and leaves those whose parent is in the list
                // to go with that parent. A template root placed under the caller's node counts as
                // topmost, since that node is not in the list and must survive.
                if (!o.IsDestroyed && (o.Node.Parent is null || !built.Contains(o.Node.Parent.SceneObject)))
                {
                    world.DestroyImmediate(o);
                }
            }

            throw new ContentException(errors);
        }
    }

    /// <summary>
    /// Builds the entries of "objects" or "children"; key is used for the message. With no parent,
    /// the entries become roots.
    /// </summary>
    private void BuildChildren(JsonElement list, Node? parent, string parentPath, string key)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Fail(parentPath, string.Empty, $"\"{key}\" is a list of objects, not {Describe(list)}");
            return;
        }

        var i = 0;
        foreach (var child in list.EnumerateArray())
        {
            // The index counts rejected entries too, so "object 2" in a message is the third entry
            // of the list.
            BuildObject(child, parent, parentPath, isRoot: parent is null, index: i++);
        }
    }

    /// <summary>
    /// Creates one object and then its components and children, depth first. On a null result the
    /// caller can simply go on with the next entry.
    /// </summary>
    private SceneObject? BuildObject(JsonElement e, Node? parent, string parentPath, bool isRoot, int index)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fail(parentPath, string.Empty, $"object {index} is {Describe(e)}, not an object");
            return null;
        }

        // The mere presence of "template" decides. A value of the wrong kind is still treated as
        // an instance, so BuildInstance can report it properly.
        if (e.TryGetProperty("template", out var template))
        {
            return BuildInstance(e, template, parent, parentPath, isRoot);
        }

        var name = ReadName(e, parentPath, "Object");
        var path = Join(parentPath, name);
        CheckKeys(e, path, string.Empty, ObjectKeys, "an object");
        var obj = new SceneObject(world, name);
        // Registered right after creation, so the object is cleaned up whatever fault follows.
        built.Add(obj);
        if (parent is not null)
        {
            // The parent is set before the fields are applied, so position, rotation and scale
            // from the document are local to it.
            obj.Node.SetParent(parent, worldPositionStays: false);
        }

        if (isRoot)
        {
            roots.Add(obj);
        }

        ApplyObjectFields(obj, e, path);
        if (e.TryGetProperty("components", out var components))
        {
            BuildComponents(obj, components, path);
        }

        if (e.TryGetProperty("children", out var children))
        {
            BuildChildren(children, obj.Node, path, "children");
        }

        return obj;
    }

    /// <summary>
    /// Places a copy of another template and then applies what this document adds: fields,
    /// components, children and, last, overrides. The faults that leave no copy to work on return
    /// null.
    /// </summary>
    private SceneObject? BuildInstance(JsonElement e, JsonElement templateValue, Node? parent, string parentPath, bool isRoot)
    {
        // Until the copy exists, faults name the instance after its template.
        var fallback = templateValue.ValueKind == JsonValueKind.String && templateValue.GetString() is { Length: > 0 } t
            ? t[(t.LastIndexOf('/') + 1)..]
            : "Object";
        // The fallback is the last name of the template path: "Weapons/Prefabs/Axe" gives "Axe". A
        // path without '/' is taken whole, since LastIndexOf then returns -1 and the slice starts
        // at 0.
        var label = ReadName(e, parentPath, fallback);
        if (templateValue.ValueKind != JsonValueKind.String || templateValue.GetString() is not { Length: > 0 } templatePath)
        {
            Fail(Join(parentPath, label), string.Empty, $"\"template\" is a template path such as \"Weapons/Prefabs/Axe\", not {Describe(templateValue)}");
            return null;
        }

        SceneObject? template;
        try
        {
            template = Resources.LoadTemplate(world, templatePath, types);
        }
        catch (ContentException ce)
        {
            Fail(Join(parentPath, label), string.Empty, $"template '{templatePath}' does not load:{Environment.NewLine}  {ce.Message.Replace(Environment.NewLine, Environment.NewLine + "  ", StringComparison.Ordinal)}");
            return null;
        }
        catch (ArgumentException ae)
        {
            Fail(Join(parentPath, label), string.Empty, $"bad template path '{templatePath}': {ae.Message}");
            return null;
        }

        if (template is null)
        {
            Fail(Join(parentPath, label), string.Empty, $"no template '{templatePath}' ({Resources.TemplateFile(templatePath)} does not exist)");
            return null;
        }

        var inst = parent is null ? world.Instantiate(template) : world.Instantiate(template, parent, worldPositionStays: false);
        // Done before the document's own children are added. Those register themselves, so marking
        // later would enter them twice.
        MarkBuilt(inst);
        // Without "name" the copy keeps the name that Instantiate gave it. The path below is
        // therefore built from inst.Name and not from label.
        if (e.TryGetProperty("name", out _))
        {
            inst.Name = label;
        }

        var path = Join(parentPath, inst.Name);
        CheckKeys(e, path, string.Empty, InstanceKeys, "a template instance");
        if (isRoot)
        {
            roots.Add(inst);
        }

        ApplyObjectFields(inst, e, path);
        if (e.TryGetProperty("components", out var components))
        {
            BuildComponents(inst, components, path);
        }

        if (e.TryGetProperty("children", out var children))
        {
            BuildChildren(children, inst.Node, path, "children");
        }

        // Comes last so that override paths can also reach the components and children this
        // document has just added. Their settings are queued after those of "components" too, so
        // an override wins where both set the same member.
        if (e.TryGetProperty("overrides", out var overrides))
        {
            ApplyOverrides(inst, overrides, path);
        }

        return inst;
    }

    /// <summary>
    /// Registers a copy with its whole subtree, parents before children.
    /// </summary>
    private void MarkBuilt(SceneObject obj)
    {
        built.Add(obj);
        foreach (var child in obj.Node.Children)
        {
            MarkBuilt(child.SceneObject);
        }
    }

    private void ApplyOverrides(SceneObject inst, JsonElement overrides, string instPath) =>
        ForEachEntry(overrides, instPath, "overrides", "an override", (o, where) => ApplyOverride(inst, o, where, instPath));

    /// <summary>
    /// Changes one object in the copied subtree and, if "component" is given, one existing
    /// component on it. Overrides do not add components.
    /// </summary>
    private void ApplyOverride(SceneObject inst, JsonElement o, string where, string instPath)
    {
        CheckKeys(o, instPath, where, OverrideKeys, "an override");
        var rel = string.Empty;
        if (o.TryGetProperty("path", out var p))
        {
            if (p.ValueKind != JsonValueKind.String)
            {
                Fail(instPath, where, $"\"path\" is a path below the instance such as \"blade\", not {Describe(p)}");
                return;
            }

            rel = p.GetString()!;
        }

        SceneObject target;
        try
        {
            // An empty or missing path means the instance itself. Looking the target up now, not
            // in the settings pass, is fine because the subtree is complete by this time.
            target = rel.Length == 0 ? inst : ResolveBelow(inst, rel, $"{where}.path");
        }
        catch (ValueException ve)
        {
            Fail(instPath, ve.Member, ve.Problem);
            return;
        }

        var targetPath = Join(instPath, rel);
        // The whole override can be passed, because keys that are not object fields are ignored
        // there. These fields apply to the target even if the component part below fails.
        ApplyObjectFields(target, o, targetPath);
        if (!o.TryGetProperty("component", out var comp))
        {
            // Without a component these two keys would have nothing to act on and would be lost
            // silently.
            if (o.TryGetProperty("settings", out _) || o.TryGetProperty("enabled", out _))
            {
                Fail(targetPath, where, "\"settings\" and \"enabled\" need a \"component\" naming the component to change");
            }

            return;
        }

        // type ends up null in two cases: FindType has recorded an unknown name, or the value is
        // no text and is reported just below.
        var type = comp.ValueKind == JsonValueKind.String ? FindType(comp.GetString()!, targetPath, $"{where}.component") : null;
        if (comp.ValueKind != JsonValueKind.String)
        {
            Fail(targetPath, $"{where}.component", $"\"component\" is a type name, not {Describe(comp)}");
        }

        if (type is null)
        {
            return;
        }

        var component = target.GetComponent(type);
        if (component is null)
        {
            Fail(targetPath, $"{where}.component", $"the instance has no {type.Name} here");
            return;
        }

        ApplyEnabledAndSettings(component, o, targetPath);
    }

    private void BuildComponents(SceneObject obj, JsonElement list, string path) =>
        ForEachEntry(list, path, "components", "a component", (c, where) => BuildComponent(obj, c, where, path));

    /// <summary>
    /// Adds one component. When that fails, the fault is recorded and the object stays, so its
    /// other components are still checked.
    /// </summary>
    private void BuildComponent(SceneObject obj, JsonElement c, string where, string path)
    {
        CheckKeys(c, path, where, ComponentKeys, "a component");
        if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Fail(path, where, "a component needs \"type\": its type name");
            return;
        }

        var type = FindType(typeName.GetString()!, path, where);
        if (type is null)
        {
            return;
        }

        // Caught here so that the message says what to do, rather than leaving the failure to the
        // creation below.
        if (type.IsAbstract)
        {
            Fail(path, where, $"{type.Name} is abstract; name a concrete component type");
            return;
        }

        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or ArgumentException or InvalidOperationException)
        {
            // Reflection wraps what a constructor throws; the inner exception holds the message
            // that helps the document's writer.
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            Fail(path, type.Name, $"could not be created: {inner.Message}");
            return;
        }

        ApplyEnabledAndSettings(component, c, path);
    }

    /// <summary>Calls each for every entry of a list of objects; anything else there is a fault.</summary>
    private void ForEachEntry(JsonElement list, string path, string key, string what, Action<JsonElement, string> each)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Fail(path, string.Empty, $"\"{key}\" is a list of objects, not {Describe(list)}");
            return;
        }

        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Gives the position used in messages, such as "components[1]". Entries of the wrong
            // kind are counted as well, so the numbers match the document.
            var where = $"{key}[{i++}]";
            if (entry.ValueKind == JsonValueKind.Object)
            {
                each(entry, where);
            }
            else
            {
                Fail(path, where, $"{what} is an object, not {Describe(entry)}");
            }
        }
    }

    /// <summary>
    /// "enabled" takes effect at once since it depends on nothing else, whereas "settings" may hold
    /// references and has to wait.
    /// </summary>
    private void ApplyEnabledAndSettings(Component component, JsonElement e, string path)
    {
        var typeName = component.GetType().Name;
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                component.Enabled = enabled.GetBoolean();
            }
            else
            {
                Fail(path, $"{typeName}.enabled", $"expects true or false, not {Describe(enabled)}");
            }
        }

        if (!e.TryGetProperty("settings", out var settings))
        {
            return;
        }

        if (settings.ValueKind != JsonValueKind.Object)
        {
            Fail(path, $"{typeName}.settings", $"\"settings\" is an object of settings by name, not {Describe(settings)}");
            return;
        }

        // The actions run in the order they are queued, so when two of them set the same member,
        // the later one stands.
        settingsPass.Add(() => ApplySettings(component, settings, path));
    }

    /// <summary>
    /// Runs from Finish. Each setting has its own try, so a bad one is recorded and the next is
    /// still applied.
    /// </summary>
    private void ApplySettings(Component component, JsonElement settings, string path)
    {
        var type = component.GetType();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in settings.EnumerateObject())
        {
            var member = $"{type.Name}.{prop.Name}";
            if (!seen.Add(prop.Name))
            {
                Fail(path, member, "set twice");
                continue;
            }

            var info = ComponentMembers.Find(type, prop.Name);
            if (info is null)
            {
                Fail(path, member, UnknownSetting(type, prop.Name));
                continue;
            }

            try
            {
                // The current value goes into Read so that records and events are filled in and
                // keep what the document does not mention.
                var current = ComponentMembers.Get(info, component);
                var value = Read(prop.Value, ComponentMembers.TypeOf(info), member, current);
                ComponentMembers.Set(info, component, Limit(info, value, path, member));
            }
            catch (ValueException ve)
            {
                // Uses the member of the exception, which may lie deeper than the setting itself,
                // such as a single item of a list.
                Fail(path, ve.Member, ve.Problem);
            }
            catch (TargetInvocationException tie)
            {
                // A property setter that throws arrives wrapped by reflection; its own message is
                // the one worth showing.
                Fail(path, member, $"rejected the value: {tie.InnerException?.Message ?? tie.Message}");
            }
        }
    }

    /// <summary>
    /// Keeps a number within the member's [ContentLimit]. A value outside is a warning and not a
    /// fault, so the document still loads. It works on the setting as a whole: numbers inside lists
    /// or records are not looked at.
    /// </summary>
    private object? Limit(MemberInfo info, object? value, string path, string member)
    {
        if (info.GetCustomAttribute<ContentLimitAttribute>() is not { } limit || value is not (int or float or double))
        {
            return value;
        }

        var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        // With limits 0 and 1, the value 1.5 becomes 1 and the log says "1.5 is more than the most
        // it takes, 1; using 1".
        var bounded = Math.Clamp(number, limit.Minimum, limit.Maximum);
        if (bounded == number)
        {
            return value;
        }

        var side = bounded > number ? "less than the least it takes" : "more than the most it takes";
        Log.Warning(new ContentError(file, path, member, FormattableString.Invariant($"{number} is {side}, {bounded}; using {bounded}")).ToString());
        // The number must go back to the type it came in, or reflection could refuse to store it.
        // The cast to object in the first arm matters: without it the arms would share the type
        // double, and every result would be boxed as that.
        return value switch
        {
            int => (object)(int)bounded,
            float => (float)bounded,
            _ => bounded,
        };
    }

    /// <summary>
    /// Gives the most helpful reason it can find: first a setting that differs in case alone, then
    /// a member that exists but is not a setting, then plain "unknown".
    /// </summary>
    private static string UnknownSetting(Type type, string name)
    {
        var settings = ComponentMembers.Of(type);
        var near = settings.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));
        if (near is not null)
        {
            return $"unknown field (did you mean '{near.Name}'?)";
        }

        // Non-public members are included so that naming a private field explains why it cannot be
        // set instead of calling it unknown.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.GetMember(name, all).Length > 0)
        {
            return "not a setting: only public fields and public read-write properties are, and [NotCopied] ones are not";
        }

        return "unknown field";
    }

    /// <summary>
    /// Applies the fields that objects, instances and overrides have in common. They refer to no
    /// other object, so they can be set during the first pass. Other keys are passed over here, as
    /// CheckKeys has judged them, and a bad value does not stop the fields after it.
    /// </summary>
    private void ApplyObjectFields(SceneObject obj, JsonElement e, string path)
    {
        foreach (var prop in e.EnumerateObject())
        {
            try
            {
                var v = prop.Value;
                switch (prop.Name)
                {
                    case "tag":
                        obj.Tag = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ValueException("tag", $"expects a text, not {Describe(v)}");
                        break;
                    case "layer":
                        obj.Layer = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and <= 31
                            ? layer
                            : throw new ValueException("layer", $"expects a whole number from 0 to 31, not {Describe(v)}");
                        break;
                    case "active":
                        obj.SetActive(v.ValueKind is JsonValueKind.True or JsonValueKind.False
                            ? v.GetBoolean()
                            : throw new ValueException("active", $"expects true or false, not {Describe(v)}"));
                        break;
                    case "position":
                        // Read throws for null when the type is a struct, so the cast does not
                        // meet a null here or for rotation and scale.
                        obj.Node.LocalPosition = (Vector3)Read(v, typeof(Vector3), "position", null)!;
                        break;
                    case "rotation":
                        obj.Node.LocalRotation = (Quaternion)Read(v, typeof(Quaternion), "rotation", null)!;
                        break;
                    case "scale":
                        // A single number scales evenly: 2 means (2, 2, 2).
                        obj.Node.LocalScale = v.ValueKind == JsonValueKind.Number
                            ? new Vector3(ReadFloat(v, "scale"))
                            : (Vector3)Read(v, typeof(Vector3), "scale", null)!;
                        break;
                }
            }
            catch (ValueException ve)
            {
                Fail(path, ve.Member, ve.Problem);
            }
        }
    }

    /// <summary>
    /// Records the fault itself, so callers only have to stop when they get null.
    /// </summary>
    private Type? FindType(string name, string path, string member)
    {
        var type = types.FindComponent(name, out var error);
        if (type is null)
        {
            Fail(path, member, error);
        }

        return type;
    }

    /// <summary>
    /// A name must not contain '/', which separates the names in reference paths. After a bad name
    /// the fallback is used, so the object is still built and faults inside it are found in the
    /// same load.
    /// </summary>
    private string ReadName(JsonElement e, string parentPath, string fallback)
    {
        if (!e.TryGetProperty("name", out var n))
        {
            return fallback;
        }

        if (n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name && !name.Contains('/', StringComparison.Ordinal))
        {
            return name;
        }

        Fail(Join(parentPath, fallback), "name", $"expects a non-empty name without '/', not {Describe(n)}");
        return fallback;
    }

    /// <summary>
    /// Reports unknown and repeated keys without stopping the build. Repeats need this check
    /// because TryGetProperty silently takes the last one. member is the place within the object,
    /// such as "components[0]", or empty for the object's own keys.
    /// </summary>
    private void CheckKeys(JsonElement e, string path, string member, string[] allowed, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in e.EnumerateObject())
        {
            var where = member.Length == 0 ? prop.Name : $"{member}.{prop.Name}";
            if (!seen.Add(prop.Name))
            {
                Fail(path, where, "given twice");
            }
            else if (Array.IndexOf(allowed, prop.Name) < 0)
            {
                Fail(path, where, $"unknown key: {what} takes {string.Join(", ", allowed)}");
            }
        }
    }

    private void Fail(string path, string member, string problem) => errors.Add(new ContentError(file, path, member, problem));

    /// <summary>
    /// An empty side adds no slash: top-level names stand alone, and an override without a path
    /// keeps the path of its instance.
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : name.Length == 0 ? parent : $"{parent}/{name}";

    /// <summary>
    /// Words a JSON value for the "not ..." part of messages. Numbers are shown as written in the
    /// document, so 1e39 appears as such and not as a converted value.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>A value that does not fit its setting; member is the full setting path ("Limb.parts[2]").</summary>
    private sealed class ValueException(string member, string problem) : Exception(problem)
    {
        public string Member { get; } = member;

        public string Problem { get; } = problem;
    }
}
