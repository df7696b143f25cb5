using System.Reflection;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>Finds component and data-asset types by the name a data file gives (short name, or full name when ambiguous).</summary>
internal static class TypeRegistry
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, List<Type>> types = [];
    /// <summary>
    /// No real assembly count equals -1, so the first lookup has to scan.
    /// </summary>
    private static int scannedAssemblies = -1;

    // Every load of a level asks for the same few names: answered from here without a search.
    private static readonly Dictionary<(string Name, Type Base), Type> resolved = [];

    public static Type Resolve(string name, Type baseType, string file, string objectPath, string field)
    {
        lock (Gate)
            if (resolved.TryGetValue((name, baseType), out var known)) return known;
        var type = Search(name, baseType, file, objectPath, field);
        lock (Gate) resolved[(name, baseType)] = type;
        return type;
    }

    private static Type Search(string name, Type baseType, string file, string objectPath, string field)
    {
        if (!TryFind(name, out var candidates))
            throw new DataFileException(file, objectPath, field, $"unknown type '{name}'");
        var matching = candidates.Where(baseType.IsAssignableFrom).Distinct().ToList();
        return matching.Count switch
        {
            0 => throw new DataFileException(file, objectPath, field, $"'{name}' is not a {baseType.Name}"),
            1 => matching[0],
            _ => throw new DataFileException(file, objectPath, field,
                $"type name '{name}' is ambiguous ({string.Join(", ", matching.Select(t => t.FullName))}); use the full name"),
        };
    }

    // Assemblies load lazily (a test may touch the game assembly late): rescan when a name is missing and more are loaded.
    private static bool TryFind(string name, out List<Type> candidates)
    {
        lock (Gate)
        {
            if (types.TryGetValue(name, out candidates!)) return true;
            // Counted before the scan: an assembly loaded meanwhile makes the next miss see a
            // different count and scan again.
            var count = AppDomain.CurrentDomain.GetAssemblies().Length;
            if (count == scannedAssemblies) return false;
            types = Scan();
            scannedAssemblies = count;
            return types.TryGetValue(name, out candidates!);
        }
    }

    private static Dictionary<string, List<Type>> Scan()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in BuiltOnTheEngine(AppDomain.CurrentDomain.GetAssemblies()))
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t is not null).Cast<Type>()]; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)) continue;
                Add(map, t.Name, t);
                if (t.FullName is { } full) Add(map, full, t);
            }
        }
        return map;
    }

    /// <summary>
    /// The engine and the assemblies that reference it, directly or through one that does: only they can hold its
    /// component and asset types. Listing every type of the runtime's own libraries was most of the first level
    /// load's reflection garbage. A dynamic assembly, whose references cannot be read, is always kept.
    /// </summary>
    private static List<Assembly> BuiltOnTheEngine(Assembly[] loaded)
    {
        var engine = typeof(Component).Assembly;
        var names = new HashSet<string>(StringComparer.Ordinal) { engine.GetName().Name ?? "" };
        var kept = new List<Assembly> { engine };
        var left = new List<(Assembly Assembly, AssemblyName[] References)>(loaded.Length);
        foreach (var assembly in loaded)
        {
            if (assembly == engine) continue;
            if (assembly.IsDynamic) kept.Add(assembly);
            else left.Add((assembly, assembly.GetReferencedAssemblies()));
        }
        for (var grew = true; grew;)
        {
            grew = false;
            for (var i = left.Count - 1; i >= 0; i--)
            {
                var references = left[i].References;
                var onTheEngine = false;
                foreach (var reference in references)
                    if (reference.Name is { } n && names.Contains(n)) { onTheEngine = true; break; }
                if (!onTheEngine) continue;
                kept.Add(left[i].Assembly);
                names.Add(left[i].Assembly.GetName().Name ?? "");
                left.RemoveAt(i);
                grew = true;
            }
        }
        return kept;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        list.Add(t);
    }
}
