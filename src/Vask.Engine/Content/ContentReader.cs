/*
 * Turns a parsed JSON element into a .NET value of a requested type, recursing through objects,
 * arrays and dictionaries while extending the JSON path used in errors. ReadValue is the centre:
 * it settles nullables and references first, then picks a reading by type, and hands an ordinary
 * record to Populate, which calls ReadValue again for its fields. Node references depend on the
 * scope properties, which the caller must set before reading: with ValidationScope they are only
 * checked against node data, with NodeScope they become live objects. The table of reflected
 * members is static, so all readers share it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Content;

/// <summary>
/// Reads authored JSON into records and components: fields by exact name, "$type" through the
/// registry, and the references {"$asset"}, {"$template"} and, inside templates, {"$node"} with
/// an optional "$component". Every problem is an <see cref="AssetException"/> with its JSON path.
/// </summary>
public sealed class ContentReader
{
    /// <summary>
    /// Reflection results by concrete type, filled by MembersOf on first use. Readers on several
    /// threads may share a table because it is not changed once it has been built.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> Members = new();

    private readonly AssetDatabase _db;

    /// <summary>
    /// The file name is used for error messages only; nothing is opened here. Template.Build passes
    /// the template's own file, so a fault found while filling components names the file that holds
    /// the data.
    /// </summary>
    internal ContentReader(AssetDatabase db, string file)
    {
        _db = db;
        File = file;
    }

    public string File { get; }

    internal AssetDatabase Database => _db;

    /// <summary>Object that "$node" paths start from while a template is being built.</summary>
    internal SceneObject? NodeScope { get; set; }

    /// <summary>The object that holds the component being filled; "." and "./..." paths start there.</summary>
    internal SceneObject? NodeHolder { get; set; }

    /// <summary>Node data that "$node" paths are checked against while a template is validated.</summary>
    internal TemplateNodeData? ValidationScope { get; set; }

    /// <summary>The node data holding the component being validated.</summary>
    internal TemplateNodeData? ValidationHolder { get; set; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "throw" inside
    /// "??" and "?:" expressions.
    /// </summary>
    public AssetException Error(string path, string problem) => new(File, path, problem);

    /// <summary>The type an object stands for: its "$type" (which must fit <paramref name="expected"/>) or the expected type itself.</summary>
    public Type ResolveType(JsonElement obj, Type expected, string path)
    {
        // The element must be a JSON object, because TryGetProperty throws on other kinds;
        // ReadValue checks that before calling.
        if (obj.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                throw Error(path + ".$type", $"expected a type name, found {AssetDatabase.Describe(typeName)}");
            }

            var name = typeName.GetString()!;
            var type = _db.Types.Resolve(name) ?? throw Error(path + ".$type", $"unknown type '{name}'");
            // Without this test a file could name a registered type the field cannot hold, and the
            // failure would come later from the reflective setter, with no JSON path.
            if (!expected.IsAssignableFrom(type))
            {
                throw Error(path + ".$type", $"type '{name}' is not a {expected.Name}");
            }

            return type;
        }

        // With no "$type" there is nothing to build for these: abstract types and interfaces
        // cannot be instantiated, and a bare object would have no members to fill.
        if (expected.IsAbstract || expected.IsInterface || expected == typeof(object))
        {
            throw Error(path, $"needs a \"$type\" naming a kind of {expected.Name}");
        }

        return expected;
    }

    /// <summary>Sets the members of <paramref name="target"/> named in <paramref name="obj"/>.</summary>
    public void Populate(object target, JsonElement obj, string path)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, $"expected an object, found {AssetDatabase.Describe(obj)}");
        }

        var members = MembersOf(target.GetType());
        // Members the file does not name keep the values they had, so initialisers act as
        // defaults. Values are set one by one: after an error the target is left partly filled.
        foreach (var prop in obj.EnumerateObject())
        {
            // Already used by ResolveType to choose the class; it is not a member, so the lookup
            // below would refuse it.
            if (prop.Name == "$type")
            {
                continue;
            }

            var memberPath = $"{path}.{prop.Name}";
            if (!members.TryGetValue(prop.Name, out var slot))
            {
                throw Error(memberPath, $"unknown field '{prop.Name}' on {target.GetType().Name}");
            }

            var value = ReadValue(prop.Value, slot.Type, memberPath);
            // ReadValue itself refuses a JSON null for a value type, but a "$node" reference comes
            // back null during validation. A float member given {"$node": "Arm"} with an existing
            // node is therefore stopped here.
            if (value is null && slot.Type.IsValueType && Nullable.GetUnderlyingType(slot.Type) is null)
            {
                throw Error(memberPath, $"expected {slot.Type.Name}, found null");
            }

            // Tests the JSON rather than the value read, because a valid "$node" reference also
            // reads as null during validation and must not be refused.
            if (prop.Value.ValueKind == JsonValueKind.Null && !slot.AllowsNull)
            {
                // A field declared without "?" is one the code relies on having.
                throw Error(memberPath, $"expected {Article(slot.Type)}, found null");
            }

            if (slot.Range is { } range && value is not null)
            {
                CheckRange(value, range, memberPath);
            }

            // During validation a null may only mean "reference checked", so the member keeps its
            // present value. Outside validation a null that got this far is a permitted one and is
            // written.
            if (ValidationScope is null || value is not null)
            {
                slot.Set(target, value);
            }
        }
    }

    /// <summary>
    /// A JSON null gives null for a reference type T in spite of the "!"; for a plain value type
    /// such as float, ReadValue throws instead.
    /// </summary>
    public T Read<T>(JsonElement e, string path) => (T)ReadValue(e, typeof(T), path)!;

    /// <summary>
    /// The order of tests matters: nullables are unwrapped first, then references are tried, since
    /// they may stand for many field types, and only then does the type decide. Reading a record
    /// from its fields is the last resort.
    /// </summary>
    public object? ReadValue(JsonElement e, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return e.ValueKind == JsonValueKind.Null ? null : ReadValue(e, underlying, path);
        }

        if (e.ValueKind == JsonValueKind.Object)
        {
            // These keys are looked for before the type is considered, so they are reserved even
            // in an object meant for a dictionary. If several are present, "$asset" wins over
            // "$template", and both win over "$node".
            if (e.TryGetProperty("$asset", out var assetName))
            {
                return ReadAssetReference(assetName, type, path, "$asset");
            }

            if (e.TryGetProperty("$template", out var templateName))
            {
                if (!type.IsAssignableFrom(typeof(Template)))
                {
                    throw Error(path, $"a template reference cannot fill a {type.Name}");
                }

                // Passes Template rather than the field's type, so a field declared as Asset or
                // object still accepts nothing but a template under this key.
                return ReadAssetReference(templateName, typeof(Template), path, "$template");
            }

            if (e.TryGetProperty("$node", out var nodePath))
            {
                return ReadNodeReference(e, nodePath, type, path);
            }
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            // Nullable<T> was unwrapped above, so a value type here has no way to hold null.
            // Whether a reference member may be null is decided by Populate, which knows the
            // member's annotation.
            return type.IsValueType ? throw Error(path, $"expected {type.Name}, found null") : null;
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(path, "a string", e);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected(path, "a bool", e);
        }

        if (type.IsEnum)
        {
            return ReadEnum(e, type, path);
        }

        // IsPrimitive is false for decimal, hence the second test. It is true for bool, which must
        // therefore be handled earlier.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(e, type, path);
        }

        if (type == typeof(Vector2))
        {
            var v = ReadFloats(e, path, 2, 2);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = ReadFloats(e, path, 3, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            var v = ReadFloats(e, path, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            var v = ReadFloats(e, path, 3, 4);
            // Three numbers are Euler angles; four are x, y, z, w and are scaled to unit length,
            // so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return v.Length == 3 ? MathUtil.FromEuler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }

        if (type == typeof(Color))
        {
            return ReadColor(e, path);
        }

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            // The items are read into a list first and then copied, with Array.CreateInstance
            // supplying the exact element type that the reflective setter demands.
            var items = ReadList(e, elementType, path);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)TypeRegistry.Create(type);
            foreach (var item in ReadList(e, elementType, path))
            {
                list.Add(item);
            }

            return list;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Expected(path, "an object", e);
            }

            var valueType = type.GetGenericArguments()[1];
            var dict = (IDictionary)TypeRegistry.Create(type);
            foreach (var p in e.EnumerateObject())
            {
                // The indexer, unlike Add, lets a repeated key overwrite the earlier entry. Every
                // key becomes an entry here, "$type" included.
                dict[p.Name] = ReadValue(p.Value, valueType, $"{path}.{p.Name}");
            }

            return dict;
        }

        // A "$node" object has already returned above, so this is inline data. Such objects belong
        // to a scene tree and are made by building a template, not by the generic path below,
        // which would create them detached.
        if (typeof(SceneComponent).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(SceneNode))
        {
            throw Error(path, $"a {type.Name} can only be a {{\"$node\": ...}} reference inside a template");
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(path, $"an object for {type.Name}", e);
        }

        var concrete = ResolveType(e, type, path);
        // A struct stays boxed from here to the return, so the reflective setters in Populate
        // change the same copy that the caller receives.
        var instance = TypeRegistry.Create(concrete);
        if (instance is ICustomContent custom)
        {
            // A custom reader takes over the whole element: no member table, null or range checks
            // apply, and IContentCheck is not called. Other records are checked only after all
            // their fields are set.
            custom.Read(this, e, path);
        }
        else
        {
            Populate(instance, e, path);
            (instance as IContentCheck)?.Check(this, path);
        }

        return instance;
    }

    /// <summary>
    /// The key is "$asset" or "$template" and serves only to point errors at the right property.
    /// </summary>
    private Asset? ReadAssetReference(JsonElement nameElement, Type type, string path, string key)
    {
        if (nameElement.ValueKind != JsonValueKind.String)
        {
            throw Error($"{path}.{key}", $"expected a resource name, found {AssetDatabase.Describe(nameElement)}");
        }

        // An object field says nothing about the kind wanted, so any Asset will do; otherwise the
        // field's type is the kind that Load must deliver.
        var target = type == typeof(object) ? typeof(Asset) : type;
        if (!typeof(Asset).IsAssignableFrom(target))
        {
            throw Error(path, $"an asset reference cannot fill a {type.Name}");
        }

        var name = nameElement.GetString()!;
        // Tested before the database is asked, so that a bad name is reported at this reference,
        // with the referring file and path.
        if (!ContentPaths.IsSafeName(name))
        {
            throw Error($"{path}.{key}", $"the name '{name}' is not a plain resource name inside content/");
        }

        if (!_db.Exists(name))
        {
            throw Error($"{path}.{key}", $"dangling reference: no asset '{name}'");
        }

        // A reference to a record of another kind is the referring file's fault, so it is told there.
        return _db.Load(name, target, actual => Error($"{path}.{key}", $"'{name}' is a {actual}, not a {target.Name}"));
    }

    /// <summary>
    /// Gives null when validating; otherwise the live component, node or object that the path leads
    /// to.
    /// </summary>
    private object? ReadNodeReference(JsonElement e, JsonElement nodePath, Type type, string path)
    {
        if (nodePath.ValueKind != JsonValueKind.String)
        {
            throw Error(path + ".$node", $"expected a node path, found {AssetDatabase.Describe(nodePath)}");
        }

        Type? componentType = null;
        if (e.TryGetProperty("$component", out var compName))
        {
            var name = compName.ValueKind == JsonValueKind.String ? compName.GetString()! : throw Error(path + ".$component", "expected a component type name");
            componentType = _db.Types.Resolve(name) ?? throw Error(path + ".$component", $"unknown type '{name}'");
            if (!typeof(SceneComponent).IsAssignableFrom(componentType))
            {
                throw Error(path + ".$component", $"'{name}' is not a component");
            }
        }
        else if (typeof(SceneComponent).IsAssignableFrom(type))
        {
            // A field typed as a component implies which component to look for, so "$component" is
            // needed only to name another type, such as a subclass or one for an interface field.
            componentType = type;
        }

        var wanted = componentType ?? type;
        // Can fail only when "$component" names a type the field cannot hold: without that key,
        // wanted is the field's own type.
        if (!type.IsAssignableFrom(wanted) && type != typeof(SceneNode) && type != typeof(SceneObject))
        {
            throw Error(path, $"a {wanted.Name} cannot fill a {type.Name}");
        }

        var p = nodePath.GetString()!;
        // Paths starting at the holder lose their prefix: "./Arm/Hand" becomes "Arm/Hand", while
        // "." and "./" leave an empty path. Others start at the template's root unchanged.
        var own = p == "." || p.StartsWith("./", StringComparison.Ordinal);
        if (own)
        {
            p = p.Length > 2 ? p[2..] : "";
        }

        // Validation comes first and needs no scene objects: the node and component are looked up
        // in the authored data, and null tells Populate to leave the member alone.
        if (ValidationScope is { } data)
        {
            var found = (own ? ValidationHolder ?? data : data).Find(p) ?? throw Error(path + ".$node", $"dangling reference: no node '{p}' in this template");
            if (componentType is not null && !found.HasComponent(componentType))
            {
                throw Error(path + ".$component", $"dangling reference: node '{p}' has no {componentType.Name}");
            }

            return null;
        }

        // The tree must be complete before this runs, or a reference to a node further down would
        // not be found. Template.Build ensures that by building all nodes first and filling
        // components afterwards.
        var scope = NodeScope ?? throw Error(path, "a $node reference is only allowed inside a template");
        var obj = (own ? NodeHolder ?? scope : scope).FindChild(p) ?? throw Error(path + ".$node", $"dangling reference: no node '{p}' in this template");
        if (componentType is not null)
        {
            return obj.GetComponent(componentType) ?? throw Error(path + ".$component", $"dangling reference: node '{p}' has no {componentType.Name}");
        }

        return type == typeof(SceneNode) ? obj.Node : obj;
    }

    /// <summary>
    /// Shared by arrays and lists. The index goes into the path, so a fault in the third item of
    /// "$.Waves" is reported at "$.Waves[2]".
    /// </summary>
    private List<object?> ReadList(JsonElement e, Type elementType, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(path, "an array", e);
        }

        var result = new List<object?>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result.Add(ReadValue(item, elementType, $"{path}[{i++}]"));
        }

        return result;
    }

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        object? value = null;
        // A number with a fraction, such as 1.5, fails TryGetInt64, leaves value null and ends in
        // the "expected" error below.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            // With a byte enumeration, 257 becomes 1; converting back gives 1, not 257, so the
            // number is refused instead of passing as another member.
            value = Enum.ToObject(type, n);
            // ToObject wraps a number too big for the enumeration's own type round to another value.
            if (Convert.ToInt64(value, CultureInfo.InvariantCulture) != n)
            {
                throw Error(path, $"{n} is not a value of {type.Name}");
            }
        }
        else if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var parsed))
        {
            value = parsed;
        }

        if (value is null)
        {
            throw Expected(path, $"a {type.Name} value", e);
        }

        // Strings need this test as much as numbers do, because Enum.TryParse also accepts digits
        // such as "7" and comma-separated names.
        if (!IsDefinedEnumValue(type, value))
        {
            throw Error(path, $"{e.GetRawText()} is not a value of {type.Name} (values: {string.Join(", ", Enum.GetValues(type).Cast<object>().Select(v => $"{Convert.ToInt64(v, CultureInfo.InvariantCulture)} {v}"))})");
        }

        return value;
    }

    private object ReadNumber(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Expected(path, "a number", e);
        }

        try
        {
            if (type == typeof(float))
            {
                var f = e.GetSingle();
                // GetSingle turns a number beyond float's range, such as 1e39, into infinity
                // rather than failing, so it must be caught here.
                return float.IsFinite(f) ? f : throw NotFinite(path, e);
            }

            if (type == typeof(double))
            {
                var d = e.GetDouble();
                return double.IsFinite(d) ? d : throw NotFinite(path, e);
            }

            if (type == typeof(decimal))
            {
                return e.GetDecimal();
            }

            // Whole numbers of every width pass through long, so anything with a fraction or
            // outside long's range stops here.
            if (!e.TryGetInt64(out var n))
            {
                throw Error(path, $"expected a whole number, found {e.GetRawText()}");
            }

            // ChangeType throws OverflowException when the value does not fit, so 300 for a byte
            // field ends as "300 does not fit a Byte" with its path.
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(path, $"{e.GetRawText()} does not fit a {type.Name}");
        }
    }

    /// <summary>
    /// Returns between min and max numbers; a caller that allows both 3 and 4 looks at the length
    /// to tell which form was used.
    /// </summary>
    private float[] ReadFloats(JsonElement e, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
        {
            var want = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
            throw Expected(path, want, e);
        }

        var result = new float[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw Expected($"{path}[{i}]", "a number", item);
            }

            var f = item.GetSingle();
            // The index on the left is evaluated first, so i has already advanced when the right
            // side throws; i - 1 names the item at fault.
            result[i++] = float.IsFinite(f) ? f : throw NotFinite($"{path}[{i - 1}]", item);
        }

        return result;
    }

    private Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(e.GetString()!, out var c) ? c : throw Error(path, $"expected a colour \"#rrggbb\" or \"#rrggbbaa\", found '{e.GetString()}'");
        }

        var v = ReadFloats(e, path, 3, 4);
        // Alpha defaults to 1 when only three numbers are given. The numbers must be finite but
        // are not clamped here.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private AssetException Expected(string path, string what, JsonElement found)
        => Error(path, $"expected {what}, found {AssetDatabase.Describe(found)}");

    private AssetException NotFinite(string path, JsonElement found)
        => Error(path, $"{found.GetRawText()} is not a finite number (too large for the field)");

    private static bool IsDefinedEnumValue(Type type, object value)
    {
        // Enough for ordinary enumerations and for single flags; only combinations of flags need
        // the bit test below.
        if (Enum.IsDefined(type, value))
        {
            return true;
        }

        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            return false;
        }

        // A set of flags may combine defined bits, and only those.
        ulong all = 0;
        foreach (var v in Enum.GetValues(type))
        {
            all |= Convert.ToUInt64(v, CultureInfo.InvariantCulture);
        }

        // With flags 1, 2 and 4, all is 7: 5 leaves no stray bit and passes, while 8 leaves 8 and
        // is refused. Zero passes even if no member is named for it.
        return (Convert.ToUInt64(value, CultureInfo.InvariantCulture) & ~all) == 0;
    }

    /// <summary>
    /// Recurses until it reaches single numbers, adding an index to the path at each level. Types
    /// without a case, such as Vector4 or decimal, pass without a test.
    /// </summary>
    private void CheckRange(object value, ValueRangeAttribute range, string path)
    {
        switch (value)
        {
            case float or double or int or long or short or byte or uint or ushort or sbyte or ulong:
                // All numeric types are converted to double so that one Contains test serves them.
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!range.Contains(d))
                {
                    throw Error(path, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range: it must be {range.Describe()}");
                }

                break;
            case Vector2 v2:
                CheckRange(v2.X, range, path + "[0]");
                CheckRange(v2.Y, range, path + "[1]");
                break;
            case Vector3 v3:
                CheckRange(v3.X, range, path + "[0]");
                CheckRange(v3.Y, range, path + "[1]");
                CheckRange(v3.Z, range, path + "[2]");
                break;
            // Covers arrays and List<T>, nested ones too. Null items are skipped, as they have no
            // number to test.
            case IList list:
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } item)
                    {
                        CheckRange(item, range, $"{path}[{i}]");
                    }
                }

                break;
            default:
                break;
        }
    }

    private static Dictionary<string, MemberSlot> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var result = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        // Made anew for each table because NullabilityInfoContext is not safe to share between
        // threads.
        var nullability = new NullabilityInfoContext();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // Readonly fields are left out, so naming one in a file gives the "unknown field"
            // error.
            if (!f.IsInitOnly)
            {
                // Value types count as allowing null here because Populate tests them separately.
                // Only an explicit NotNull refuses null; code without nullable annotations reports
                // Unknown and accepts it.
                var allowsNull = f.FieldType.IsValueType || nullability.Create(f).WriteState != NullabilityState.NotNull;
                result[f.Name] = new MemberSlot(f.FieldType, f.SetValue, f.GetCustomAttribute<ValueRangeAttribute>(), allowsNull);
            }
        }

        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // Indexers and properties without a public setter are left out; init-only setters
            // count as public and reflection can call them. A field already entered under the same
            // name is kept.
            if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } && !result.ContainsKey(p.Name))
            {
                var allowsNull = p.PropertyType.IsValueType || nullability.Create(p).WriteState != NullabilityState.NotNull;
                result[p.Name] = new MemberSlot(p.PropertyType, p.SetValue, p.GetCustomAttribute<ValueRangeAttribute>(), allowsNull);
            }
        }

        return result;
    });

    /// <summary>
    /// Matches the wording used by Expected, so a null in a string member reads "expected a string,
    /// found null".
    /// </summary>
    private static string Article(Type type) => type == typeof(string) ? "a string"
        : type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) ? "an array"
        : $"a {type.Name}";

    /// <summary>
    /// Set is the reflective SetValue of the field or property, called with the target and then the
    /// value; a null Range means no limits.
    /// </summary>
    private readonly record struct MemberSlot(Type Type, Action<object?, object?> Set, ValueRangeAttribute? Range, bool AllowsNull);
}
