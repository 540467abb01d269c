/*
 * Builds a JSON Schema by reflection over the registered content types. Write asks for the object
 * schema of each registered asset type; ObjectDefinition goes through that type's members,
 * ValueSchema maps each member's type to a schema, and nested types lead back to ObjectDefinition
 * through KindDefinition. Named schemas collect in _definitions as a side effect of this walk and
 * point to each other by name, so the definitions can be copied into the root only after the walk
 * has ended. A name is entered with an empty placeholder before its contents are built wherever a
 * type may reach itself.
 */
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using static Vask.ContentTools.ContentNames;
using Color = Vask.Engine.Mathematics.Color;

namespace Vask.ContentTools.Schemas;

/// <summary>
/// Writes the JSON Schema of content files from the registered content types: each record and
/// component with its fields as the content reader fills them (public fields and settable
/// properties, their types, enumeration values and names, declared ranges), the "$type" a value
/// may name, and the reference forms "$asset", "$template" and "$node". Templates and scene
/// files, which read their own form, are described by hand from that form.
/// </summary>
public sealed class ContentSchemaWriter
{
    /// <summary>
    /// The schemas rely on "if" and "then", which draft-07 brought in; an older draft would not
    /// apply those branches.
    /// </summary>
    public const string Draft = "http://json-schema.org/draft-07/schema#";
    /// <summary>
    /// Must agree with the "definitions" key that Write puts in the root, or the references lead
    /// nowhere.
    /// </summary>
    private const string Defs = "#/definitions/";
    // Plain segments, none of them "." or "..": a name never leads out of content/.
    private const string NamePattern = "^(?!(.*/)?\\.\\.?(/|$))[A-Za-z0-9_. -]+(/[A-Za-z0-9_. -]+)*$";

    private static readonly JsonSerializerOptions Output = new()
    {
        WriteIndented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// One entry per type even when several names resolve to it, in ordinal order of content name.
    /// That order decides the order of branches and of "$type" values, so the output does not
    /// depend on the order of registration.
    /// </summary>
    private readonly List<Type> _registered;
    /// <summary>
    /// Definitions by name, sorted so that the output is stable. A key that is present means the
    /// definition is finished or is being built further up the call stack; either way a reference
    /// to it by name is valid.
    /// </summary>
    private readonly SortedDictionary<string, JsonNode> _definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// The name given to each type, kept so that later references use the same one.
    /// </summary>
    private readonly Dictionary<Type, string> _names = [];

    public ContentSchemaWriter(TypeRegistry types)
    {
        _registered = types.Names.Select(n => types.Resolve(n)!).Distinct().OrderBy(ContentNames.Of, StringComparer.Ordinal).ToList();
    }

    /// <summary>The schema of every file with a "$type" at its top, as text.</summary>
    public string Write()
    {
        var assets = _registered.Where(t => typeof(Asset).IsAssignableFrom(t)).ToList();
        var branches = new JsonArray();
        foreach (var t in assets)
        {
            // The copy is needed twice over: a JsonNode can have only one parent, and only the
            // form at the top of a file may carry "$schema". The shared definition, used where the
            // same type is nested inside another value, stays without that key.
            var file = (JsonObject)ObjectSchemaOf(t).DeepClone();
            ((JsonObject)file["properties"]!).Insert(0, SchemaKey, new JsonObject { ["type"] = "string", ["description"] = "the path of this schema, for editors" });
            _definitions["file." + ContentNames.Of(t)] = file;
            branches.Add(When(ContentNames.Of(t), "file." + ContentNames.Of(t)));
        }

        // Comes after the loop because Sorted takes whatever _definitions holds at that moment.
        // "$type" is required here, since a file without it would match none of the branches and
        // pass unchecked.
        var root = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = "Vask content file",
            ["description"] = "A record, template or scene under content/; its \"$type\" names one of the registered content types. Written by tools/Vask.ContentTools (schemas).",
            ["type"] = "object",
            ["required"] = new JsonArray(TypeKey),
            ["properties"] = new JsonObject
            {
                [SchemaKey] = new JsonObject { ["type"] = "string" },
                [TypeKey] = new JsonObject { ["enum"] = Names(assets) },
            },
            ["allOf"] = branches,
            ["definitions"] = Sorted(),
        };
        return root.ToJsonString(Output) + "\n";
    }

    /// <summary>The schema of a language table: key to text.</summary>
    public static string WriteLocalization() => new JsonObject
    {
        ["$schema"] = Draft,
        ["title"] = "Vask language table",
        ["description"] = "content/Localization/<language>.json: each key to its text in that language. Written by tools/Vask.ContentTools (schemas).",
        ["type"] = "object",
        ["properties"] = new JsonObject { [SchemaKey] = new JsonObject { ["type"] = "string" } },
        ["additionalProperties"] = new JsonObject { ["type"] = "string" },
    }.ToJsonString(Output) + "\n";

    /// <summary>
    /// Copies the nodes so that those in _definitions stay without a parent and could be placed in
    /// another root.
    /// </summary>
    private JsonObject Sorted()
    {
        var result = new JsonObject();
        foreach (var (k, v) in _definitions)
        {
            result[k] = v.DeepClone();
        }

        return result;
    }

    private static JsonArray Names(IEnumerable<Type> types) => new(types.Select(t => (JsonNode)ContentNames.Of(t)).ToArray());

    private static JsonObject Ref(string definition) => new() { ["$ref"] = Defs + definition };

    /// <summary>
    /// Applies a definition only to values that name the given type. The "required" inside "if"
    /// matters: "properties" is satisfied when a key is absent, so without it a value lacking
    /// "$type" would be held to the "then" of every branch.
    /// </summary>
    private static JsonObject When(string typeName, string definition) => new()
    {
        ["if"] = new JsonObject
        {
            ["properties"] = new JsonObject { [TypeKey] = new JsonObject { ["const"] = typeName } },
            ["required"] = new JsonArray(TypeKey),
        },
        ["then"] = Ref(definition),
    };

    /// <summary>
    /// Registered types go by their content name and others by their short name. When a name is
    /// already taken, the type that asked first keeps it and the later one gets its full name, so
    /// two types never share an object definition through a common short name.
    /// </summary>
    private string DefinitionName(Type t)
    {
        if (_names.TryGetValue(t, out var name))
        {
            return name;
        }

        name = _registered.Contains(t) ? ContentNames.Of(t) : t.Name;
        if (_names.ContainsValue(name))
        {
            name = t.FullName!;
        }

        _names[t] = name;
        return name;
    }

    /// <summary>
    /// Includes the type itself when it is registered; callers that want only derived types must
    /// leave it out.
    /// </summary>
    private IEnumerable<Type> RegisteredKinds(Type t) => _registered.Where(r => t.IsAssignableFrom(r));

    /// <summary>What a field of type <paramref name="t"/> may hold.</summary>
    private JsonObject ValueSchema(Type t)
    {
        // Unwraps the nullable type first, so that int? becomes the integer schema or null; the
        // tests below only know the underlying type.
        if (Nullable.GetUnderlyingType(t) is { } underlying)
        {
            return new JsonObject { ["anyOf"] = new JsonArray(ValueSchema(underlying), new JsonObject { ["type"] = "null" }) };
        }

        if (t == typeof(string))
        {
            return new JsonObject { ["type"] = "string" };
        }

        if (t == typeof(bool))
        {
            return new JsonObject { ["type"] = "boolean" };
        }

        if (t.IsEnum)
        {
            return Ref(EnumDefinition(t));
        }

        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            return new JsonObject { ["type"] = "number" };
        }

        if (t.IsPrimitive)
        {
            return WholeNumber(t);
        }

        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
        {
            var n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
            // The description takes as many letters as there are components: a Vector2 gives "[x,
            // y]" with exactly 2 items, a Vector4 "[x, y, z, w]" with 4.
            return Numbers(n, n, $"[{string.Join(", ", "xyzw".Take(n))}]");
        }

        if (t == typeof(Quaternion))
        {
            return Numbers(3, 4, "Euler angles in degrees [x, y, z], or a quaternion [x, y, z, w]");
        }

        if (t == typeof(Color))
        {
            return Ref(Simple("colour", () => new JsonObject
            {
                ["description"] = "\"#rrggbb\", \"#rrggbbaa\", or [r, g, b] / [r, g, b, a] from 0 to 1",
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" },
                    Numbers(3, 4, null)),
            }));
        }

        if (t.IsArray)
        {
            return new JsonObject { ["type"] = "array", ["items"] = ValueSchema(t.GetElementType()!) };
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new JsonObject { ["type"] = "array", ["items"] = ValueSchema(t.GetGenericArguments()[0]) };
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            return new JsonObject { ["type"] = "object", ["additionalProperties"] = ValueSchema(t.GetGenericArguments()[1]) };
        }

        // A component held in a field is written as a reference to a node, not in place, so this
        // test must come before the general forms below. Components written in place occur in a
        // node's own list, where NodeSchema calls KindDefinition directly.
        if (typeof(SceneComponent).IsAssignableFrom(t))
        {
            return Ref(ComponentReference(t));
        }

        if (t == typeof(SceneObject) || t == typeof(SceneNode))
        {
            return Ref(Simple("ref.node", () => new JsonObject
            {
                ["description"] = "a node of the same template by its path from the root (\"Body/Head\"; \"\" is the root, \".\" or \"./...\" start at the node holding the component)",
                ["type"] = "object",
                ["properties"] = new JsonObject { [NodeKey] = new JsonObject { ["type"] = "string" } },
                ["required"] = new JsonArray(NodeKey),
                ["additionalProperties"] = false,
            }));
        }

        // What remains can have several forms: a reference to an asset, a reference to a template,
        // or the value written in place. A field declared as object is treated as Asset for the
        // first and last of these.
        var forms = new JsonArray();
        if (typeof(Asset).IsAssignableFrom(t) || t == typeof(object))
        {
            forms.Add(Ref(AssetReference(t == typeof(object) ? typeof(Asset) : t)));
        }

        // The test runs from the field's type to Template, so it holds for Template itself and for
        // the base types and interfaces a template can be assigned to, object among them.
        if (t.IsAssignableFrom(typeof(Template)))
        {
            forms.Add(Ref(Simple("ref.template", () => new JsonObject
            {
                ["description"] = "a template by its resource name under content/ (\"Views/Rat\")",
                ["type"] = "object",
                ["properties"] = new JsonObject { [TemplateKey] = new JsonObject { ["type"] = "string", ["pattern"] = NamePattern } },
                ["required"] = new JsonArray(TemplateKey),
                ["additionalProperties"] = false,
            })));
        }

        forms.Add(Ref(KindDefinition(t == typeof(object) ? typeof(Asset) : t)));
        // A single form is returned without "anyOf". It already has the array as its parent, so it
        // must be copied before the caller can place it elsewhere.
        return forms.Count == 1 ? forms[0]!.DeepClone().AsObject() : new JsonObject { ["anyOf"] = forms };
    }

    private static JsonObject Numbers(int min, int max, string? description)
    {
        var s = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = min, ["maxItems"] = max };
        if (description is not null)
        {
            s["description"] = description;
        }

        return s;
    }

    /// <summary>
    /// Gives the range of the field's own type, so a byte accepts 0 to 255 and an sbyte -128 to
    /// 127. Types without an arm of their own, ulong among them, get 0 to long.MaxValue.
    /// </summary>
    private static JsonObject WholeNumber(Type t)
    {
        var (min, max) = Type.GetTypeCode(t) switch
        {
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.Int64 => (long.MinValue, long.MaxValue),
            _ => (0L, (decimal)long.MaxValue),
        };
        return new JsonObject { ["type"] = "integer", ["minimum"] = min, ["maximum"] = max };
    }

    /// <summary>
    /// Makes a definition the first time its name is asked for and returns the name for use in a
    /// reference. The entry is stored only after make has returned, so make must not ask for the
    /// same name again: it would recurse without end. Types that can hold themselves use a
    /// placeholder instead, as in ObjectDefinition.
    /// </summary>
    private string Simple(string name, Func<JsonObject> make)
    {
        if (!_definitions.ContainsKey(name))
        {
            _definitions[name] = make();
        }

        return name;
    }

    private string EnumDefinition(Type t) => Simple("enum." + t.Name, () =>
    {
        var values = Enum.GetValues(t).Cast<object>().Select(v => (Name: v.ToString()!, Value: Convert.ToInt64(v, CultureInfo.InvariantCulture))).ToList();
        var list = string.Join(", ", values.Select(v => $"{v.Value} {v.Name}"));
        // Flags can be combined, so the members cannot be listed as the allowed values: with
        // members 1 and 2, the sum 3 is valid too. Any whole number from 0 is accepted, and names
        // are not.
        if (t.IsDefined(typeof(FlagsAttribute), false))
        {
            return new JsonObject
            {
                ["description"] = $"{t.Name}, flags added up: {list}",
                ["type"] = "integer",
                ["minimum"] = 0,
            };
        }

        // Both spellings are allowed, the numbers first and then the names, so an enumeration of A
        // = 0 and B = 1 accepts 0, 1, "A" and "B".
        var allowed = new JsonArray();
        foreach (var v in values)
        {
            allowed.Add(v.Value);
        }

        foreach (var v in values)
        {
            allowed.Add(v.Name);
        }

        return new JsonObject { ["description"] = $"{t.Name}: {list} (the number, or the name)", ["enum"] = allowed };
    });

    private string AssetReference(Type t) => Simple("ref.asset." + DefinitionName(t), () => new JsonObject
    {
        ["description"] = $"a {t.Name} by its resource name under content/ (the file's path without .json)",
        ["type"] = "object",
        ["properties"] = new JsonObject { [AssetKey] = new JsonObject { ["type"] = "string", ["pattern"] = NamePattern } },
        ["required"] = new JsonArray(AssetKey),
        ["additionalProperties"] = false,
    });

    /// <summary>
    /// The node alone is enough when the field's type is concrete, because that type says which
    /// component is meant. An abstract type does not, so there the component's name is required as
    /// well.
    /// </summary>
    private string ComponentReference(Type t) => Simple("ref.component." + DefinitionName(t), () =>
    {
        var props = new JsonObject { [NodeKey] = new JsonObject { ["type"] = "string" } };
        var kinds = RegisteredKinds(t).ToList();
        if (kinds.Count > 0)
        {
            props[ComponentKey] = new JsonObject { ["enum"] = Names(kinds) };
        }

        var s = new JsonObject
        {
            ["description"] = $"a {t.Name} on a node of the same template: the node's path from the root, and the component's type",
            ["type"] = "object",
            ["properties"] = props,
            ["required"] = t.IsAbstract ? new JsonArray(NodeKey, ComponentKey) : new JsonArray(NodeKey),
            ["additionalProperties"] = false,
        };
        return s;
    });

    /// <summary>A value of <paramref name="t"/> or of a registered type derived from it, told apart by "$type".</summary>
    private string KindDefinition(Type t)
    {
        // With no registered type derived from it, a concrete type has only one possible shape,
        // and its plain object definition serves without any choice by "$type".
        var kinds = RegisteredKinds(t).Where(k => k != t).ToList();
        var own = !t.IsAbstract && !t.IsInterface;
        if (kinds.Count == 0 && own)
        {
            return ObjectDefinition(t);
        }

        var name = "any." + DefinitionName(t);
        if (_definitions.ContainsKey(name))
        {
            return name;
        }

        // The placeholder stops the recursion: building the branches below goes through the fields
        // of each kind, and one of those may be declared as this same type. Such a field finds the
        // key and refers to it by name, which leads to the full schema once that replaces the
        // placeholder.
        _definitions[name] = new JsonObject();
        var all = RegisteredKinds(t).ToList();
        var branches = new JsonArray();
        foreach (var k in all)
        {
            branches.Add(When(ContentNames.Of(k), ObjectDefinition(k)));
        }

        // An unregistered concrete type has no name to put in "$type", so a value without the key
        // is taken as this type, and only the derived kinds are chosen by name.
        if (own && !_registered.Contains(t))
        {
            branches.Add(new JsonObject { ["if"] = new JsonObject { ["not"] = new JsonObject { ["required"] = new JsonArray(TypeKey) } }, ["then"] = Ref(ObjectDefinition(t)) });
        }

        var s = new JsonObject
        {
            ["description"] = $"a {t.Name}: its \"$type\" names which kind",
            ["type"] = "object",
            ["properties"] = new JsonObject { [TypeKey] = new JsonObject { ["enum"] = Names(all) } },
            ["allOf"] = branches,
        };
        // An abstract type or interface cannot be built itself, so the value must name a kind. A
        // registered concrete type may be named or left out; its extra branch still reaches the
        // schema because "allOf" holds this same array.
        if (!own)
        {
            s["required"] = new JsonArray(TypeKey);
        }
        else if (_registered.Contains(t))
        {
            // No "$type" stands for the declared type itself.
            branches.Add(new JsonObject { ["if"] = new JsonObject { ["not"] = new JsonObject { ["required"] = new JsonArray(TypeKey) } }, ["then"] = Ref(ObjectDefinition(t)) });
        }

        _definitions[name] = s;
        return name;
    }

    /// <summary>
    /// Meant for calls from outside the walk, as in Write; while a type is still being built the
    /// entry would be its empty placeholder.
    /// </summary>
    private JsonObject ObjectSchemaOf(Type t) => (JsonObject)_definitions[ObjectDefinition(t)];

    /// <summary>The fields of <paramref name="t"/> itself.</summary>
    private string ObjectDefinition(Type t)
    {
        var name = DefinitionName(t);
        if (_definitions.ContainsKey(name))
        {
            return name;
        }

        // Templates and scene files do not take their schema from their members. The placeholder
        // is needed here too: the nodes hold components, and a component may have a field that
        // takes a template.
        if (t == typeof(Template))
        {
            _definitions[name] = new JsonObject();
            _definitions[name] = TemplateSchema();
            return name;
        }

        if (t == typeof(SceneFile))
        {
            _definitions[name] = new JsonObject();
            _definitions[name] = SceneFileSchema();
            return name;
        }

        // Placeholder first: a type may hold itself.
        _definitions[name] = new JsonObject();
        var props = new JsonObject();
        // Unregistered types get no "$type" property, and as other keys are refused below, naming
        // one in such a value is an error.
        if (_registered.Contains(t))
        {
            props[TypeKey] = new JsonObject { ["const"] = ContentNames.Of(t) };
        }

        // The keys of such a type are not known from its members, so "additionalProperties" is
        // left open and only a registered type's "$type" is checked.
        if (typeof(ICustomContent).IsAssignableFrom(t))
        {
            _definitions[name] = new JsonObject { ["description"] = $"{t.Name} reads its own form", ["type"] = "object", ["properties"] = props };
            return name;
        }

        var defaults = Defaults(t);
        foreach (var (member, type) in Members(t))
        {
            var s = ValueSchema(type);
            // A declared range replaces the bounds of the number type: an int with a range of 0 to
            // 10 gets those in place of the int limits. On a nullable number they stand beside
            // "anyOf" and do not affect null, as "minimum" and "maximum" apply only to numbers.
            if (member.GetCustomAttribute<RangeAttribute>() is { } range)
            {
                s["minimum"] = Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture);
                s["maximum"] = Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture);
            }

            if (defaults is not null && DefaultOf(member, defaults) is { } d)
            {
                s["default"] = d;
            }

            props[member.Name] = s;
        }

        _definitions[name] = new JsonObject
        {
            ["description"] = t.Name,
            ["type"] = "object",
            ["properties"] = props,
            ["additionalProperties"] = false,
        };
        return name;
    }

    /// <summary>The members the content reader fills: public fields that are not read-only, then public settable properties.</summary>
    private static List<(MemberInfo Member, Type Type)> Members(Type t)
    {
        // Reflection promises no order, so members are sorted by metadata token to keep the output
        // steady. The set keeps the first member of each name, which matters when a derived type
        // hides an inherited one; since fields are gathered first, a field wins over a property.
        var result = new List<(MemberInfo, Type)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken))
        {
            if (!f.IsInitOnly && seen.Add(f.Name))
            {
                result.Add((f, f.FieldType));
            }
        }

        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.MetadataToken))
        {
            if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } && seen.Add(p.Name))
            {
                result.Add((p, p.PropertyType));
            }
        }

        return result;
    }

    /// <summary>
    /// Creates an instance to see what its fields hold when a file leaves them out, which runs the
    /// type's constructor. The result is null for an abstract type, for a class without a public
    /// parameterless constructor, and when the constructor throws; the schema is then written
    /// without defaults.
    /// </summary>
    private static object? Defaults(Type t)
    {
        if (t.IsAbstract || (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null))
        {
            return null;
        }

        try
        {
            return Activator.CreateInstance(t);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns null, meaning that no default is written, for a null value, a property without a
    /// public getter, and kinds not listed below, such as vectors, lists and nested objects.
    /// Enumerations are given as their number, which EnumDefinition accepts.
    /// </summary>
    private static JsonNode? DefaultOf(MemberInfo member, object instance)
    {
        var value = member switch
        {
            FieldInfo f => f.GetValue(instance),
            PropertyInfo p when p.GetMethod is { IsPublic: true } => p.GetValue(instance),
            _ => null,
        };
        // A float goes through its shortest text before it becomes a double: 0.1f is written as
        // 0.1, where a direct conversion would give 0.10000000149011612.
        return value switch
        {
            null => null,
            string s => s,
            bool b => b,
            float f => double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
            double d => d,
            Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture),
            int or long or short or byte or sbyte or ushort or uint => Convert.ToInt64(value, CultureInfo.InvariantCulture),
            _ => null,
        };
    }

    /// <summary>
    /// Asking for the component kinds here walks through the registered components and their
    /// fields, which can lead back to nodes. It is therefore called only from NodeDefinition, after
    /// the name "node" has been entered. A node with "$template" may have neither components nor
    /// children: the "not" refuses it as soon as one of the two is present.
    /// </summary>
    private JsonObject NodeSchema() => new()
    {
        ["description"] = "a node of a template: its name, pose, components and children, or a whole template placed here with \"$template\" (then its own name and pose override the placed root's)",
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            [ContentNames.Name] = new JsonObject { ["type"] = "string" },
            [Tag] = new JsonObject { ["type"] = "string" },
            [Layer] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 },
            [Active] = new JsonObject { ["type"] = "boolean" },
            [Position] = ValueSchema(typeof(Vector3)),
            [Rotation] = ValueSchema(typeof(Quaternion)),
            [Scale] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, ValueSchema(typeof(Vector3))) },
            [Components] = new JsonObject { ["type"] = "array", ["items"] = Ref(KindDefinition(typeof(SceneComponent))) },
            [Children] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") },
            [TemplateKey] = new JsonObject { ["type"] = "string", ["pattern"] = NamePattern },
        },
        ["additionalProperties"] = false,
        ["if"] = new JsonObject { ["required"] = new JsonArray(TemplateKey) },
        ["then"] = new JsonObject
        {
            ["not"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["required"] = new JsonArray(Components) }, new JsonObject { ["required"] = new JsonArray(Children) }) },
        },
    };

    /// <summary>The node of templates and scene files; its components may hold templates, so it is named before it is made.</summary>
    private string NodeDefinition()
    {
        if (!_definitions.ContainsKey("node"))
        {
            _definitions["node"] = new JsonObject();
            _definitions["node"] = NodeSchema();
        }

        return "node";
    }

    /// <summary>
    /// "$type" is checked but not required, as a template may stand in a field that already implies
    /// its type; at the top of a file the root schema requires it.
    /// </summary>
    private JsonObject TemplateSchema()
    {
        var node = NodeDefinition();
        return new JsonObject
        {
            ["description"] = "a tree of nodes; each instantiation builds fresh objects and components from it",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                [TypeKey] = new JsonObject { ["const"] = ContentNames.Of<Template>() },
                [Root] = Ref(node),
            },
            ["required"] = new JsonArray(Root),
            ["additionalProperties"] = false,
        };
    }

    /// <summary>
    /// Shares the node definition with templates. The list of objects is required but may be empty,
    /// and the fixed step may be left out but must be above 0 when given.
    /// </summary>
    private JsonObject SceneFileSchema()
    {
        var node = NodeDefinition();
        return new JsonObject
        {
            ["description"] = "the root objects a program starts with, and its fixed step",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                [TypeKey] = new JsonObject { ["const"] = ContentNames.Of<SceneFile>() },
                [FixedDeltaTime] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0 },
                [Objects] = new JsonObject { ["type"] = "array", ["items"] = Ref(node) },
            },
            ["required"] = new JsonArray(Objects),
            ["additionalProperties"] = false,
        };
    }
}
