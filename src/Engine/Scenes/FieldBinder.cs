/*
 * Turns JSON values into typed .NET values and writes them into an object's members by reflection.
 * BindObject walks the keys of a JSON object, finds the member for a key through MembersOf, has
 * Convert make the value, checks it for null and range, then sets it. Convert wraps ConvertCore,
 * which picks a conversion by target type and comes back to Convert for list entries and to
 * BindObject for nested records, so the field name grows with depth, as in items[2].name. The
 * member table is shared by the binders in the process, while the context belongs to one binder
 * and supplies the file name, path lookup and assets.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Scenes;

/// <summary>
/// Sets fields of components, data assets and plain records from JSON values, by name: public fields, public
/// settable properties, and non-public ones marked <see cref="SerializedAttribute"/>. A value is refused, naming
/// file, object and field, when it does not fit its field exactly: a number out of its type's range (a float that
/// would read as infinity), an enum value the enum does not define, a key given twice, or a value outside the
/// field's <see cref="RangeAttribute"/>.
/// </summary>
internal sealed class FieldBinder
{
    /// <summary>
    /// Reflection results per target type, filled by MembersOf on first use. It is static so that
    /// binders for different files share it, and concurrent because they may run on different
    /// threads; an inner dictionary is not changed once it is stored here.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, BoundMember>> Members = new();

    /// <summary>
    /// Gives the file name for error messages, resolves $ref paths and reaches the assets.
    /// Reference conversion depends on it, so the objects a $ref points at must be resolvable
    /// through it by the time binding runs.
    /// </summary>
    private readonly BindContext context;

    public FieldBinder(BindContext context) => this.context = context;

    /// <summary>
    /// Sets the members in file order and stops at the first problem by throwing, so members set
    /// before it keep their new values and the target is left partly bound. A key missing from the
    /// file leaves its member at whatever the constructor gave it. Keys in skip are passed over
    /// without a lookup, so they need not name a member. A fieldPrefix that is not empty is
    /// expected to end in a dot.
    /// </summary>
    public void BindObject(object target, DataNode fields, string objectPath, string fieldPrefix, ISet<string>? skip = null)
    {
        // No single key is at fault here, so the error names the enclosing field: the prefix
        // "items[2]." is reported as "items[2]".
        if (fields.ValueKind != JsonValueKind.Object)
            throw Bad(objectPath, fieldPrefix.TrimEnd('.'), "expected an object of fields");
        // Runs before anything is set. Otherwise a key given twice would be bound twice and the
        // later value would silently win.
        JsonFiles.RejectDuplicateKeys(fields, context.File, objectPath, fieldPrefix);
        // Uses the runtime type, so members declared by a derived class are found even when the
        // caller holds the target as a base type or as object.
        var members = MembersOf(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            if (skip is not null && skip.Contains(property.Name)) continue;
            var field = context.Assets.Names.Concat(fieldPrefix, property.Name);
            if (!members.TryGetValue(property.Name, out var bound))
                throw new DataFileException(context.File, objectPath, field, $"'{target.GetType().Name}' has no field '{property.Name}'");
            // Conversion comes before the null and range checks because both judge the converted
            // value, not the JSON. It can also recurse and throw with a deeper field name than
            // this one.
            var value = Convert(property.Value, bound.Type, objectPath, field);
            if (value is null && bound.RefusesNull)
                throw Bad(objectPath, field, $"null is not allowed: give {(bound.Type == typeof(string) ? "a text" : "a list")}, or leave the key out for the default");
            // Covers arrays and List<T>, which both implement IList. The index goes into the field
            // name, so a null third entry of names is reported at names[2].
            if (bound.RefusesNullEntries && value is IList entries)
                for (var i = 0; i < entries.Count; i++)
                    if (entries[i] is null)
                        throw Bad(objectPath, context.Assets.Names.Indexed(field, i), "null is not allowed in this list: give the entry, or remove it");
            // A vector is described from its converted components and other values from the JSON,
            // so the message shows a plain number as the file wrote it.
            if (bound.Range is { } range && !InRange(range, value))
                throw Bad(objectPath, field, value is Vector2 or Vector3 or Vector4
                    ? $"{Describe(value)} has a component outside the valid range {range.Minimum} to {range.Maximum}"
                    : $"{Describe(property.Value)} is outside the valid range {range.Minimum} to {range.Maximum}");
            try
            {
                // For a struct the target is already a box, and reflection writes into that same
                // box, so the caller sees the change. Setting a field runs no user code; a
                // property setter's exception arrives wrapped in TargetInvocationException, which
                // the handlers below unwrap.
                if (bound.Member is FieldInfo fi) fi.SetValue(target, value);
                else ((PropertyInfo)bound.Member).SetValue(target, value);
            }
            // A setter that refuses the value is telling about the file; any other exception is a fault in its code.
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException refusal)
            {
                throw new DataFileException(context.File, objectPath, field, Refused(property.Value, refusal), e);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } thrown)
            {
                throw BuildCodeException.At(context.File, objectPath, field, $"the setter of {target.GetType().Name}.{property.Name}", thrown);
            }
        }
    }

    // A range given in whole numbers converts the value to one first: a float of 1e30 overflowed that conversion,
    // and the load failed with the conversion's stack instead of naming the range. Such a value is outside it.
    // A range on a vector holds each of its components.
    private static bool InRange(RangeAttribute range, object? value)
    {
        try
        {
            // A null reaches the last arm and passes, since RangeAttribute accepts null; whether
            // null is allowed at all is decided by RefusesNull before this call.
            return value switch
            {
                Vector2 v => range.IsValid(v.X) && range.IsValid(v.Y),
                Vector3 v => range.IsValid(v.X) && range.IsValid(v.Y) && range.IsValid(v.Z),
                Vector4 v => range.IsValid(v.X) && range.IsValid(v.Y) && range.IsValid(v.Z) && range.IsValid(v.W),
                _ => range.IsValid(value),
            };
        }
        catch (OverflowException) { return false; }
    }

    /// <summary>
    /// A bindable field or property with what binding asks of it each time, read by reflection once. A text or a
    /// collection declared non-nullable refuses null, and so does an entry of an array or list whose entries are
    /// declared non-nullable: code reads those without a check, so a null from the file would surface later as a
    /// fault in code that names no file (a null sound, currency or animator state failed the start-up with a stack).
    /// </summary>
    private sealed record BoundMember(MemberInfo Member, Type Type, RangeAttribute? Range, bool RefusesNull, bool RefusesNullEntries)
    {
        /// <summary>
        /// Reads what the attributes and nullable annotations say about one member. The member must
        /// be a FieldInfo or a PropertyInfo; anything else fails the cast.
        /// </summary>
        public static BoundMember Of(MemberInfo member)
        {
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // One context per call: it caches and is not thread-safe, and members are read once per type.
            var context = new NullabilityInfoContext();
            var info = member is FieldInfo fi ? context.Create(fi) : context.Create((PropertyInfo)member);
            // Text is a collection of characters too.
            var readWithoutCheck = typeof(IEnumerable).IsAssignableFrom(type);
            // WriteState is what counts because binding assigns the member. Code compiled without
            // nullable annotations gives Unknown rather than NotNull, so its members accept null,
            // and so do members that are neither text nor collections.
            return new(member, type, member.GetCustomAttribute<RangeAttribute>(), readWithoutCheck && info.WriteState == NullabilityState.NotNull,
                EntriesDeclaredNonNull(type, info));
        }

        private static bool EntriesDeclaredNonNull(Type type, NullabilityInfo info)
        {
            // Only arrays and exactly List<T> expose an entry type here; another collection type
            // gives null and its entries go unchecked.
            var entry = type.IsArray ? info.ElementType
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? info.GenericTypeArguments[0]
                : null;
            // Value-type entries are left out: a plain int cannot hold null, Convert refuses one
            // for it, and in a list of int? a null is a legitimate entry.
            return entry is not null && !entry.Type.IsValueType && entry.ReadState == NullabilityState.NotNull;
        }
    }

    /// <summary>
    /// Builds the name table for a type once. If two threads ask for a new type together the
    /// factory may run twice, which is harmless since it only reads metadata and one result is
    /// kept.
    /// </summary>
    private static Dictionary<string, BoundMember> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        // Ordinal comparison makes keys case-sensitive: "speed" does not find a member named
        // Speed.
        var map = new Dictionary<string, BoundMember>(StringComparer.Ordinal);
        // Climbs from the most derived class to its bases one level at a time, because reflection
        // does not return a base class's private members when asked on the derived type. Going in
        // this order, with the ContainsKey tests below, lets a derived member win over a base
        // member of the same name.
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in cur.GetFields(flags))
            {
                // Leaves out readonly fields, even marked ones, and the backing fields of
                // auto-properties; those are reached through the property instead.
                if (f.IsInitOnly || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if ((f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) && !map.ContainsKey(f.Name)) map.Add(f.Name, BoundMember.Of(f));
            }
            foreach (var p in cur.GetProperties(flags))
            {
                // An indexer needs arguments to be set, which a JSON key cannot give.
                if (p.GetIndexParameters().Length > 0) continue;
                var setter = p.SetMethod;
                if (setter is null) continue;
                // Without the attribute both accessors must be public, so a property with a
                // private setter is not bindable unless marked. An init accessor counts as a
                // setter here, and reflection can call it after construction.
                if (((setter.IsPublic && p.GetMethod?.IsPublic == true) || p.IsDefined(typeof(SerializedAttribute))) && !map.ContainsKey(p.Name))
                    map.Add(p.Name, BoundMember.Of(p));
            }
        }
        return map;
    });

    /// <summary>
    /// Entry point for one value of any depth, used for members and for list entries. Format, range
    /// and argument errors from the JSON reader or from a conversion become a DataFileException
    /// naming this field; a DataFileException from deeper down passes unchanged, since it already
    /// names the more exact field.
    /// </summary>
    public object? Convert(DataNode json, Type type, string objectPath, string field)
    {
        // A kept value may itself be null, for a string or an int?, so the returned bool and not
        // the value tells whether there was one.
        if (json.TryGetConverted(type, out var known)) return known;
        try
        {
            var value = ConvertCore(json, type, objectPath, field);
            // Kept under the type as asked for, so int and int? do not answer for each other. A
            // node holds one entry, and converting it to another immutable type replaces the
            // first. Lists, records and references are made or looked up anew on each call.
            if (IsImmutable(type)) json.KeepConverted(type, value);
            return value;
        }
        catch (DataFileException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new DataFileException(context.File, objectPath, field, $"cannot read {Describe(json)} as {type.Name} ({e.Message})", e);
        }
    }

    /// <summary>Kinds whose converted value may be shared by every load: nothing can change them in place.</summary>
    private static bool IsImmutable(Type type)
    {
        // An int? holding a value is boxed as a plain int, so a nullable type is as shareable as
        // the type inside it.
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Vector2) ||
            type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color);
    }

    /// <summary>
    /// The order of the tests matters. Null is settled first, while the nullable wrapper is still
    /// known; scalars and vectors follow; references come before arrays and records, because a
    /// reference object would otherwise be read as a record with a field called "$ref".
    /// </summary>
    private object? ConvertCore(DataNode json, Type type, string objectPath, string field)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || nullable is not null) return null;
            throw Bad(objectPath, field, $"null is not allowed for {type.Name}");
        }
        if (nullable is not null) type = nullable;

        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Bad(objectPath, field, "expected a string");
        if (type == typeof(bool)) return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Bad(objectPath, field, "expected true or false");
        if (IntegerRanges.TryGetValue(type, out var range)) return WholeNumber(json, type, range, objectPath, field);
        if (type == typeof(float)) return FiniteSingle(json, objectPath, field);
        if (type == typeof(double)) return FiniteDouble(json, objectPath, field);
        if (type == typeof(decimal)) return json.GetDecimal();
        if (type.IsEnum) return ConvertEnum(json, type, objectPath, field);
        if (type == typeof(Vector2)) { var f = Floats(json, 2, objectPath, field); return new Vector2(f.X, f.Y); }
        if (type == typeof(Vector3)) { var f = Floats(json, 3, objectPath, field); return new Vector3(f.X, f.Y, f.Z); }
        if (type == typeof(Vector4)) return Floats(json, 4, objectPath, field);
        // Takes three angles, not the four components of a quaternion; an array of four numbers is
        // refused.
        if (type == typeof(Quaternion)) { var f = Floats(json, 3, objectPath, field); return Rotations.Euler(f.X, f.Y, f.Z); }
        if (type == typeof(Color)) return ConvertColor(json, objectPath, field);
        if (json.ValueKind == JsonValueKind.Object && TryReference(json, type, objectPath, field, out var reference)) return reference;
        if (type.IsArray) return ConvertArray(json, type.GetElementType()!, objectPath, field);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ConvertList(json, type, objectPath, field);
        // These types exist only as references and cannot be written in place. This test and the
        // file-loader test after it must precede the record branch, which would otherwise try to
        // create an instance and bind the JSON keys to it.
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type) || type == typeof(Template))
            throw Bad(objectPath, field, $"expected a reference object such as {{\"$ref\": \"Path\"}}, {{\"$template\": \"Name\"}} or {{\"$asset\": \"Name\"}} for {type.Name}");
        if (context.Assets.HasFileLoader(type))
            throw Bad(objectPath, field, $"expected {{\"$file\": \"name\"}} for {type.Name}");
        // Plain classes and structs are built in place. Interfaces and abstract classes count as
        // abstract and fall through to the final error.
        if (json.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract)
        {
            var instance = Activator.CreateInstance(type) ?? throw Bad(objectPath, field, $"cannot create {type.Name}");
            // The prefix for the nested fields is this field and a dot, so key "name" inside
            // items[2] is reported as items[2].name.
            BindObject(instance, json, objectPath, context.Assets.Names.Concat(field, "."));
            // The check runs once all fields in the JSON are bound, so it can compare them with
            // one another.
            if (instance is ICheckedRecord checkedRecord)
            {
                try { checkedRecord.CheckBound(); }
                catch (ArgumentException e)
                {
                    // .NET appends " (Parameter 'name')" to an argument error's message. The
                    // parameter name already goes into the field path, so the suffix is cut off to
                    // avoid saying it twice.
                    var cut = e.Message.IndexOf(" (Parameter '", StringComparison.Ordinal);
                    throw Bad(objectPath, e.ParamName is { Length: > 0 } name ? context.Assets.Names.Concat(field + ".", name) : field, cut >= 0 ? e.Message[..cut] : e.Message);
                }
            }
            return instance;
        }
        throw Bad(objectPath, field, $"cannot read {Describe(json)} as {type.Name}");
    }

    private static readonly string[] RefKeys = ["$ref", "component"];

    /// <summary>
    /// Returns false for an object that is not a reference, leaving it to be bound as a record.
    /// Once a known reference key is found, the result is either true with a value or an exception.
    /// </summary>
    private bool TryReference(DataNode json, Type type, string objectPath, string field, out object? value)
    {
        value = null;
        if (!IsReference(json, objectPath, field)) return false;
        if (json.TryGetProperty("$ref", out var path))
        {
            // A null path is looked up as an empty one, while a number there makes GetString throw
            // InvalidOperationException, which Convert reports as a file error.
            var target = context.ResolvePath(path.GetString() ?? "")
                ?? throw Bad(objectPath, field, $"no object at path '{path.GetString()}'");
            // The path did resolve, but siblings of one name make it ambiguous, and taking either
            // would tie the reference to an arbitrary object.
            if (context.IsShared(path.GetString() ?? ""))
                throw Bad(objectPath, field, $"more than one object has the path '{path.GetString()}' (siblings of one name): give them names of their own, so the reference names one");
            // The field's type decides what is taken from the object: the object itself, its
            // transform or a component. A RectTransform field is refused when the object has only
            // a plain Transform.
            if (type == typeof(GameObject)) value = target;
            else if (type == typeof(Transform) || type == typeof(RectTransform))
                value = type.IsInstanceOfType(target.Transform) ? target.Transform : throw Bad(objectPath, field, $"'{path.GetString()}' has no {type.Name}");
            else if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            {
                // By default the field's own type is looked up. The "component" key names a more
                // exact one, useful when the field is an interface or base class that several
                // components on the object satisfy.
                var wanted = type;
                if (json.TryGetProperty("component", out var compName))
                    wanted = TypeRegistry.Resolve(compName.GetString() ?? "", typeof(Component), context.File, objectPath, field);
                // The second test is needed because "component" can name a type that is present on
                // the object yet does not fit the field.
                var c = target.GetComponent(wanted);
                if (c is null || !type.IsInstanceOfType(c)) throw Bad(objectPath, field, $"'{path.GetString()}' has no {wanted.Name} component");
                value = c;
            }
            else throw Bad(objectPath, field, $"a $ref cannot fill a {type.Name} field");
            return true;
        }
        if (json.TryGetProperty("$template", out var templateName))
        {
            if (type != typeof(Template)) throw Bad(objectPath, field, $"a $template cannot fill a {type.Name} field");
            value = context.Assets.TryGetTemplate(templateName.GetString() ?? "")
                ?? throw Bad(objectPath, field, $"no template named '{templateName.GetString()}'");
            return true;
        }
        if (json.TryGetProperty("$asset", out var assetName))
        {
            // The asset's type is known only after loading, so the fit with the field is tested
            // afterwards.
            var asset = context.Assets.LoadAssetForReference(assetName.GetString() ?? "", context.File, objectPath, field);
            if (!type.IsInstanceOfType(asset)) throw Bad(objectPath, field, $"asset '{assetName.GetString()}' is a {asset.GetType().Name}, not a {type.Name}");
            value = asset;
            return true;
        }
        if (json.TryGetProperty("$file", out var fileName))
        {
            // Here the field's type is passed along to the loader, as the reference itself gives
            // only a name.
            value = context.Assets.LoadFileForReference(type, fileName.GetString() ?? "", context.File, objectPath, field);
            return true;
        }
        // A lone unknown key such as "$foo" ends up here. ConvertCore then goes on to its later
        // tests and fails there, for a record because it has no field of that name.
        return false;
    }

    /// <summary>
    /// A name the enum defines, or a number it defines; a flags enum also takes a list of names ("A, B") or a number
    /// made of its defined bits.
    /// </summary>
    private object ConvertEnum(DataNode json, Type type, string objectPath, string field)
    {
        // Decides whether several names, or a number combining several values, may be accepted.
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (json.ValueKind == JsonValueKind.Number)
        {
            // Checked against the enum's own integer type: a number that does not fit must not wrap around.
            var number = System.Convert.ChangeType(json.GetInt64(), Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture);
            var value = Enum.ToObject(type, number);
            // A flags combination such as 3 for A = 1 and B = 2 has no name of its own, so
            // IsDefined is false and the bit test decides.
            if (Enum.IsDefined(type, value) || (flags && OnlyDefinedBits(type, System.Convert.ToInt64(number, CultureInfo.InvariantCulture))))
                return value;
            throw Bad(objectPath, field, $"{json.GetRawText()} is not a value of {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (json.ValueKind != JsonValueKind.String) throw Bad(objectPath, field, $"expected a {type.Name} name");
        var text = json.GetString() ?? "";
        // One name, the usual case, is looked up without splitting the text or listing the names.
        if (!text.Contains(',') && Enum.IsDefined(type, text.Trim())) return Enum.Parse(type, text, ignoreCase: false);
        var names = Enum.GetNames(type);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        // Enum.Parse would accept "A, B" for any enum and merge the numbers, which for an ordinary
        // enum could yield an unrelated value.
        if (parts.Length > 1 && !flags)
            throw Bad(objectPath, field, $"'{text}' lists several names, but {type.Name} is not a flags enum: give one of {string.Join(", ", names)}");
        // Enum.Parse also accepts digits in a string, so each part must be a known name first; "3"
        // is refused here, and so is the empty part in "A,".
        foreach (var part in parts)
            if (Array.IndexOf(names, part) < 0)
                throw Bad(objectPath, field, $"'{part}' is not a {type.Name} (one of {string.Join(", ", names)})");
        return Enum.Parse(type, text, ignoreCase: false);
    }

    private static bool OnlyDefinedBits(Type type, long bits)
    {
        // Collects the bits of all defined values and looks for any bit outside them. With 1, 2
        // and 4 defined the mask is 7: 5 passes, 8 does not. Zero passes even when no name stands
        // for it.
        long defined = 0;
        foreach (var v in Enum.GetValuesAsUnderlyingType(type)) defined |= System.Convert.ToInt64(v, CultureInfo.InvariantCulture);
        return (bits & ~defined) == 0;
    }

    /// <summary>
    /// Doubles as the list of types read as whole numbers. The bounds are decimal because one type
    /// must hold both long.MinValue and ulong.MaxValue exactly, which double cannot.
    /// </summary>
    private static readonly Dictionary<Type, (decimal Min, decimal Max)> IntegerRanges = new()
    {
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    private object WholeNumber(DataNode json, Type type, (decimal Min, decimal Max) range, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Bad(objectPath, field, $"expected a whole number, not {Describe(json)}");
        // Tests the value, not its spelling: 3.0 is accepted as 3, 2.5 is refused, and 256 is
        // refused for a byte. A number too large even for decimal makes TryGetDecimal return false
        // and gets the same message.
        if (!json.TryGetDecimal(out var d) || d != decimal.Truncate(d) || d < range.Min || d > range.Max)
            throw Bad(objectPath, field, $"{json.GetRawText()} is not a whole number from {range.Min} to {range.Max} ({type.Name})");
        // Cannot round or overflow, since the value is whole and within the type's bounds by now.
        return System.Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
    }

    private float FiniteSingle(DataNode json, string objectPath, string field)
    {
        // The reader gives infinity for a number such as 1e39 instead of throwing, hence the test
        // that follows. JSON of another kind throws, and Convert reports it.
        var value = json.GetSingle();
        if (float.IsFinite(value)) return value;
        throw Bad(objectPath, field, $"{Describe(json)} is out of range for a float (magnitude at most {float.MaxValue:G3})");
    }

    private double FiniteDouble(DataNode json, string objectPath, string field)
    {
        var value = json.GetDouble();
        if (double.IsFinite(value)) return value;
        throw Bad(objectPath, field, $"{Describe(json)} is out of range for a double (magnitude at most {double.MaxValue:G3})");
    }

    private object ConvertColor(DataNode json, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(json.GetString() ?? "", out var c) ? c : throw Bad(objectPath, field, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        // Anything other than an array of three is treated as needing four, so a wrong length or
        // kind is refused by Floats with a message asking for four numbers.
        var count = json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3 ? 3 : 4;
        var f = Floats(json, count, objectPath, field);
        for (var i = 0; i < count; i++)
            if (f[i] is < 0f or > 1f) throw Bad(objectPath, field, $"colour components are 0 to 1, not {f[i].ToString(CultureInfo.InvariantCulture)}");
        // With three numbers f.W is 0, which would be fully transparent; 1 is used instead, so [1,
        // 0, 0] becomes opaque red.
        return new Color(f.X, f.Y, f.Z, count > 3 ? f.W : 1f);
    }

    private Array ConvertArray(DataNode json, Type element, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Bad(objectPath, field, "expected an array");
        var array = Array.CreateInstance(element, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Goes back through Convert, so entries may be records, references or further arrays,
            // and an error names the entry, as in items[2].
            array.SetValue(Convert(item, element, objectPath, context.Assets.Names.Indexed(field, i)), i);
            i++;
        }
        return array;
    }

    private IList ConvertList(DataNode json, Type listType, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Bad(objectPath, field, "expected an array");
        var element = listType.GetGenericArguments()[0];
        // A new list on each call, since code may add to or clear it; sharing one between loads
        // would carry such changes over.
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            list.Add(Convert(item, element, objectPath, context.Assets.Names.Indexed(field, i)));
            i++;
        }
        return list;
    }

    // Up to four numbers in x, y, z, w (the rest 0): a vector read makes no array.
    private Vector4 Floats(DataNode json, int count, string objectPath, string field)
    {
        // The length must match exactly: a missing or extra number is an error, not filled in or
        // ignored.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            throw Bad(objectPath, field, $"expected an array of {count} numbers");
        Span<float> result = stackalloc float[4];
        // All four slots are read at the end, so those the file does not fill must hold 0 and not
        // leftover stack contents.
        result.Clear();
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Bad(objectPath, field, $"expected an array of {count} numbers");
            result[i] = item.GetSingle();
            if (!float.IsFinite(result[i]))
                throw Bad(objectPath, field, $"element {i}, {item.GetRawText()}, is out of range for a float (magnitude at most {float.MaxValue:G3})");
            i++;
        }
        return new Vector4(result[0], result[1], result[2], result[3]);
    }

    /// <summary>True for a reference object; one with a misspelt or extra key is an error, not a silent miss.</summary>
    private bool IsReference(DataNode json, string objectPath, string field)
    {
        string? kind = null;
        // The first key starting with $ sets the kind wherever it stands, so {"x": 1, "$ref": "A"}
        // is taken as a reference and then refused for its "x".
        foreach (var p in json.EnumerateObject())
            if (p.Name.StartsWith('$')) { kind = p.Name; break; }
        if (kind is null) return false;
        JsonFiles.RejectDuplicateKeys(json, context.File, objectPath, context.Assets.Names.Concat(field, "."));
        foreach (var p in json.EnumerateObject())
        {
            // With two kinds in one object, such as $ref and $asset, the first fixes what is
            // allowed and the second is refused.
            var allowed = kind == "$ref" ? Array.IndexOf(RefKeys, p.Name) >= 0 : p.Name == kind;
            if (!allowed)
                throw Bad(objectPath, field, $"a reference object takes {(kind == "$ref" ? "\"$ref\" and an optional \"component\"" : $"only \"{kind}\"")}, not '{p.Name}'");
        }
        return true;
    }

    /// <summary>A setter's refusal as one line: an argument error's message without its parameter and value lines.</summary>
    private static string Refused(DataNode value, ArgumentException a)
    {
        var message = a.Message;
        // Without a parameter name .NET adds no suffix, so the message is kept whole. Otherwise
        // the cut also drops what follows the suffix, such as the line giving the actual value.
        var cut = a.ParamName is null ? -1 : message.IndexOf(" (Parameter '", StringComparison.Ordinal);
        var shown = value.GetRawText();
        // Keeps the message to one line: a long or multi-line object or array is shown as "an
        // object" or "an array" instead of its JSON.
        if (shown.Length > 40 || shown.Contains('\n', StringComparison.Ordinal)) shown = Describe(value);
        return $"{shown} is refused: {(cut >= 0 ? message[..cut] : message)}";
    }

    /// <summary>
    /// Writes a vector as the file would, with a point as the decimal sign whatever the machine's
    /// culture.
    /// </summary>
    private static string Describe(object vector) => vector switch
    {
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}]"),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]"),
        Vector4 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}, {v.W}]"),
        _ => vector.ToString() ?? "",
    };

    private static string Describe(DataNode json) => json.ValueKind switch
    {
        JsonValueKind.String => $"\"{json.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => json.GetRawText(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression
    /// after ?? or ?: and the compiler sees that the path ends there.
    /// </summary>
    private DataFileException Bad(string objectPath, string field, string problem) => new(context.File, objectPath, field, problem);
}
