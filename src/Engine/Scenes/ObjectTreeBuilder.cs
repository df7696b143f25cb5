/*
 * Builds live objects from parsed scene or template JSON in two phases held together by two
 * queues. BuildObject walks an entry depth first, makes the object, registers its path, sets its
 * own fields at once and queues component fields and template overrides; Finish then drains the
 * queues through the shared FieldBinder. A caller rents a builder from the assets' pool, calls
 * BuildAll or BuildSingle, and gives it back with Return even when the build throws. Bad data
 * surfaces as a DataFileException carrying the file, object path and field.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>
/// Turns the "objects" of a scene or template file into objects: first every object and component is made, then
/// fields are bound (so references may point anywhere in the file), then template overrides are applied.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// The keys an entry may hold. A key newly read in BuildObject or ApplyObjectFields must be
    /// added here too, or entries using it are refused as unknown.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "children", "template", "overrides"];

    /// <summary>
    /// Passed to the binder with a component's entry, since this key picks the component's class
    /// and is not one of its fields.
    /// </summary>
    private static readonly HashSet<string> ComponentSkip = ["type"];

    // A component with a field named "type" names its own type with "$type", which frees "type" for the field.
    private static readonly HashSet<string> DollarTypeSkip = ["$type"];

    private readonly App app;
    /// <summary>
    /// Shared with the binder for the builder's whole life, so it is cleared and given a new file
    /// name between uses, never replaced.
    /// </summary>
    private readonly BindContext context;
    private readonly FieldBinder binder;
    /// <summary>
    /// Filled by BuildObject in build order and emptied by Finish. Prefix goes before a field's
    /// name, as in "Door." for a component of type Door.
    /// </summary>
    private readonly List<(object Target, DataNode Fields, string Path, string Prefix, HashSet<string> Skip)> binds = [];
    /// <summary>
    /// Map leads from a path below the template's root to the object this instance made for it.
    /// </summary>
    private readonly List<(GameObject Root, DataNode Overrides, string Path, Dictionary<string, GameObject> Map)> overrides = [];

    private ObjectTreeBuilder(App app, BindContext context)
    {
        this.app = app;
        this.context = context;
        binder = new FieldBinder(context);
    }

    /// <summary>
    /// A builder for one file's objects, from the assets' pool (every template instance builds with one): give it
    /// back with <see cref="Return"/>. Its context is the pooled one it was made with, cleared for the file.
    /// </summary>
    public static ObjectTreeBuilder Rent(App app, AssetDatabase assets, string file)
    {
        var pool = assets.Builders;
        ObjectTreeBuilder builder;
        // Only the top of the pool is looked at: a builder made for another app stays there and a
        // new one is made, because the app is fixed at construction.
        if (pool.Count > 0 && ReferenceEquals(pool.Peek().app, app)) builder = pool.Pop();
        else builder = new ObjectTreeBuilder(app, new BindContext(file, assets));
        builder.context.File = file;
        return builder;
    }

    /// <summary>The objects registered by path while building (template-relative paths come from here).</summary>
    public BindContext Context => context;

    /// <summary>
    /// Call it once per Rent, when Context is no longer needed: a second call would put the same
    /// builder in the pool twice, and two builds could then share its queues.
    /// </summary>
    public void Return()
    {
        // A build that threw leaves entries queued; without this they would be bound during the
        // next file's build.
        binds.Clear();
        overrides.Clear();
        context.Clear();
        context.Assets.Builders.Push(this);
    }

    /// <summary>Builds every object of the array under <paramref name="parent"/> (or as roots) and binds them.</summary>
    public List<GameObject> BuildAll(DataNode objects, Transform? parent)
    {
        if (objects.ValueKind != JsonValueKind.Array)
            throw new DataFileException(context.File, "", "objects", "expected an array of objects");
        var made = new List<GameObject>(objects.GetArrayLength());
        foreach (var entry in objects.EnumerateArray()) made.Add(BuildObject(entry, parent, ""));
        Finish();
        return made;
    }

    /// <summary>Builds one object entry (a template's root) under <paramref name="parent"/> and binds it.</summary>
    public GameObject BuildSingle(DataNode entry, Transform? parent)
    {
        var go = BuildObject(entry, parent, "");
        Finish();
        return go;
    }

    /// <summary>
    /// Runs once the whole tree exists. Overrides come second so that their values land on top of
    /// those the component entries bound.
    /// </summary>
    private void Finish()
    {
        foreach (var (target, fields, path, prefix, skip) in binds) binder.BindObject(target, fields, path, prefix, skip);
        binds.Clear();
        foreach (var (root, json, path, map) in overrides) ApplyOverrides(root, json, path, map);
        overrides.Clear();
    }

    /// <summary>
    /// Calls itself for children, passing its own path down: "Button" under "Menu" becomes
    /// "Menu/Button". Nothing queued here is bound until Finish.
    /// </summary>
    private GameObject BuildObject(DataNode entry, Transform? parent, string parentPath)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new DataFileException(context.File, parentPath, "", "expected an object entry");
        // A name that is not a string reads as "" for now, so the duplicate-key check can run
        // first; the check after it then refuses the entry.
        var name = entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        JsonFiles.RejectDuplicateKeys(entry, context.File, Join(parentPath, name), "");
        if (n is not null && n.ValueKind != JsonValueKind.String)
            throw new DataFileException(context.File, parentPath, "name", $"expected a string, not {n.ValueKind.ToString().ToLowerInvariant()}");
        var hasOverrides = entry.HasProperty("overrides");
        foreach (var p in entry.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name))
                throw new DataFileException(context.File, Join(parentPath, name), p.Name, $"unknown object key '{p.Name}' (allowed: {string.Join(", ", ObjectKeys)})");
        GameObject go;
        Dictionary<string, GameObject>? templateMap = null;
        if (entry.TryGetProperty("template", out var templateName))
        {
            if (templateName.ValueKind != JsonValueKind.String)
                throw new DataFileException(context.File, Join(parentPath, name), "template", "expected a template's name");
            var template = context.Assets.TryGetTemplate(templateName.GetString() ?? "")
                ?? throw new DataFileException(context.File, Join(parentPath, name), "template", $"no template named '{templateName.GetString()}'");
            // The template's objects exist when this returns, so the keys applied below replace
            // the values its root came with. An entry without a name takes the root's.
            go = template.BuildInto(app, parent, hasOverrides, out templateMap);
            if (name.Length == 0) name = go.Name;
            else go.Name = name;
        }
        else
        {
            if (name.Length == 0) name = "GameObject";
            // The presence of "rect" alone decides that a plain object is made as a UI object; its
            // values are applied later.
            go = new GameObject(app, name, ui: entry.HasProperty("rect"));
            if (parent is not null) go.Transform.SetParent(parent, false);
        }
        var path = Join(parentPath, name);
        context.Register(path, go);
        ApplyObjectFields(go, entry, path);

        if (entry.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw new DataFileException(context.File, path, "components", "expected an array");
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object)
                    throw new DataFileException(context.File, path, "components", "a component entry is an object with a \"type\" (or \"$type\")");
                // "$type" wins when both are given: {"$type": "Door", "type": "steel"} makes a
                // Door and leaves "type" to be bound as its field. A "$type" that is not a string
                // is refused, with no fall back to "type".
                var dollar = c.TryGetProperty("$type", out var typeName);
                if ((!dollar && !c.TryGetProperty("type", out typeName)) || typeName.ValueKind != JsonValueKind.String)
                    throw new DataFileException(context.File, path, "components", "a component entry needs a \"type\" (or \"$type\")");
                var type = TypeRegistry.Resolve(typeName.GetString()!, typeof(Component), context.File, path, "type");
                // Looks at the object itself, so a component brought by the template counts as
                // well as one listed earlier. Tested before Construct, so a refused component's
                // constructor does not run.
                if (type.IsDefined(typeof(OnePerObjectAttribute), inherit: true) && go.GetComponent(type) is not null)
                    throw new DataFileException(context.File, path, "components", $"a second {type.Name}: an object holds one");
                var component = Construct(type, path);
                go.Attach(component);
                binds.Add((component, c, path, context.Assets.Names.Concat(type.Name, "."), dollar ? DollarTypeSkip : ComponentSkip));
            }
        }
        if (entry.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new DataFileException(context.File, path, "children", "expected an array");
            foreach (var child in children.EnumerateArray()) BuildObject(child, go.Transform, path);
        }
        if (entry.TryGetProperty("overrides", out var ov))
        {
            // The map stays null for an entry without "template", which is how a plain object with
            // overrides is caught.
            if (templateMap is null) throw new DataFileException(context.File, path, "overrides", "only a template instance takes overrides");
            overrides.Add((go, ov, path, templateMap));
        }
        return go;
    }

    /// <summary>
    /// The type needs a public constructor without parameters. Activator wraps what a constructor
    /// throws, so the inner exception is taken out and reported as the cause.
    /// </summary>
    private Component Construct(Type type, string path)
    {
        try { return (Component)Activator.CreateInstance(type)!; }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } thrown)
        {
            throw BuildCodeException.At(context.File, path, "", $"the constructor of {type.Name}", thrown);
        }
    }

    /// <summary>
    /// A missing key leaves the value the object already has, be it the default or the template's.
    /// These values are converted at once, not queued, as the object and its transform already
    /// exist.
    /// </summary>
    private void ApplyObjectFields(GameObject go, DataNode entry, string path)
    {
        if (entry.TryGetProperty("tag", out var tag)) go.Tag = Read<string>(tag, path, "tag") ?? "";
        if (entry.TryGetProperty("layer", out var layer))
        {
            var value = Read<int>(layer, path, "layer");
            // Both ends are allowed: 0 and 31 pass, -1 and 32 fail the load.
            if (value is < 0 or > 31) throw new DataFileException(context.File, path, "layer", "a layer is 0..31");
            go.Layer = value;
        }
        if (entry.TryGetProperty("rect", out var rect))
        {
            if (go.Transform is not RectTransform rt)
                throw new DataFileException(context.File, path, "rect", "this object has no rect transform (its template is not a UI object)");
            // The setter writes straight through to the transform, so a "rect" naming only some
            // keys leaves the others alone.
            binder.BindObject(new RectSetter(rt), rect, path, "rect.");
        }
        if (entry.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = Read<Vector3>(pos, path, "position");
        if (entry.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = Rotations.Euler(Read<Vector3>(rot, path, "rotation"));
        if (entry.TryGetProperty("scale", out var scale)) go.Transform.LocalScale = Read<Vector3>(scale, path, "scale");
        if (entry.TryGetProperty("active", out var active)) go.SetActive(Read<bool>(active, path, "active"));
    }

    private T Read<T>(DataNode json, string path, string field) => (T)binder.Convert(json, typeof(T), path, field)!;

    /// <summary>
    /// The JSON nests object path, component type, then fields: {"Door/Handle": {"Light": {"range":
    /// 3}}} on an instance at "Gate" finds "Door/Handle" in the map, reports errors under
    /// "Gate/Door/Handle" and binds range on its Light.
    /// </summary>
    private void ApplyOverrides(GameObject root, DataNode json, string path, Dictionary<string, GameObject> map)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new DataFileException(context.File, path, "overrides", "expected an object");
        JsonFiles.RejectDuplicateKeys(json, context.File, path, "overrides.");
        foreach (var target in json.EnumerateObject())
        {
            var inner = target.Name.Trim('/');
            // The key "" or "/" trims to nothing and means the instance's root. The throw belongs
            // to the map lookup alone.
            var go = inner.Length == 0 ? root : map.GetValueOrDefault(inner)
                ?? throw new DataFileException(context.File, path, "overrides", $"the template has no object '{inner}'");
            var targetPath = inner.Length == 0 ? path : Join(path, inner);
            if (target.Value.ValueKind != JsonValueKind.Object)
                throw new DataFileException(context.File, targetPath, "overrides", "expected an object of component types to their fields");
            JsonFiles.RejectDuplicateKeys(target.Value, context.File, targetPath, "overrides.");
            foreach (var comp in target.Value.EnumerateObject())
            {
                var type = TypeRegistry.Resolve(comp.Name, typeof(Component), context.File, targetPath, "overrides");
                var component = go.GetComponent(type)
                    ?? throw new DataFileException(context.File, targetPath, "overrides", $"no {comp.Name} component to override");
                // Binds onto the existing component, so fields not named here keep their values.
                // No skip set is given, as the type is the key and not part of the fields.
                binder.BindObject(component, comp.Value, targetPath, comp.Name + ".");
            }
        }
    }

    private string Join(string parent, string name) => context.Assets.Names.Path(parent, name);

    /// <summary>Binds the "rect" entry by name onto a rect transform.</summary>
    private sealed class RectSetter(RectTransform rt)
    {
        /// <summary>
        /// These property names are the keys a data file writes under "rect", so renaming one
        /// changes the file format.
        /// </summary>
        public Vector2 anchorMin { set => rt.AnchorMin = value; get => rt.AnchorMin; }
        public Vector2 anchorMax { set => rt.AnchorMax = value; get => rt.AnchorMax; }
        public Vector2 pivot { set => rt.Pivot = value; get => rt.Pivot; }
        public Vector2 anchoredPosition { set => rt.AnchoredPosition = value; get => rt.AnchoredPosition; }
        public Vector2 sizeDelta { set => rt.SizeDelta = value; get => rt.SizeDelta; }
    }
}
