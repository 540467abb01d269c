using System.Text.Json;

namespace Vask.Engine.Content;

/// <summary>Loads records from content/ by resource name, once each, and shares them.</summary>
public sealed class AssetDatabase
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    private readonly Dictionary<string, Asset> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _registered = new(StringComparer.Ordinal);

    public AssetDatabase(string root, TypeRegistry types)
    {
        Root = Path.GetFullPath(root);
        Types = types;
    }

    public string Root { get; }

    public TypeRegistry Types { get; }

    /// <summary>Makes <paramref name="asset"/> the answer for <paramref name="name"/> without a file.</summary>
    public void Register(string name, Asset asset)
    {
        asset.Name = name;
        _registered[name] = asset;
        _cache[name] = asset;
    }

    public bool Exists(string name) => _cache.ContainsKey(name)
        || (ContentPaths.IsSafeName(name) && File.Exists(ContentPaths.Resolve(Root, name, ".json")));

    public T Load<T>(string name) where T : Asset => (T)Load(name, typeof(T));

    public T? TryLoad<T>(string name) where T : Asset => Exists(name) ? Load<T>(name) : null;

    public Asset Load(string name, Type expected) => Load(name, expected, null);

    /// <summary>
    /// Loads <paramref name="name"/> as <paramref name="expected"/>; when the file holds a record of
    /// another kind, <paramref name="wrongKind"/> (given the kind found) makes the error, so a
    /// reference can report it at the referring file and field.
    /// </summary>
    internal Asset Load(string name, Type expected, Func<string, AssetException>? wrongKind)
    {
        if (_cache.TryGetValue(name, out var cached))
        {
            return Check(cached, name, expected, wrongKind);
        }

        var path = ContentPaths.Resolve(Root, name, ".json");
        var file = $"content/{name}.json";
        if (!File.Exists(path))
        {
            throw new AssetException(file, "$", "no such file");
        }

        // Not disposed: templates keep elements of it to fill components at each instantiation.
        var doc = ContentDocument.Load(file, path);
        var root = SchemaReference.Strip(doc.RootElement, file);
        var reader = new ContentReader(this, file);
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new AssetException(file, "$", $"expected an object, found {Describe(root)}");
        }

        if (wrongKind is not null && root.TryGetProperty("$type", out var declared) && declared.ValueKind == JsonValueKind.String
            && Types.Resolve(declared.GetString()!) is { } declaredType && !expected.IsAssignableFrom(declaredType))
        {
            throw wrongKind(declaredType.Name);
        }

        var type = reader.ResolveType(root, expected, "$");
        var asset = (Asset)TypeRegistry.Create(type);
        asset.Name = name;
        _cache[name] = asset;
        try
        {
            if (asset is ICustomContent custom)
            {
                custom.Read(reader, root, "$");
            }
            else
            {
                reader.Populate(asset, root, "$");
                (asset as IContentCheck)?.Check(reader, "$");
            }
        }
        catch
        {
            _cache.Remove(name);
            throw;
        }

        return asset;
    }

    /// <summary>The JSON of a file of content/ that is not a record (a language table), with the checks every file gets.</summary>
    public JsonDocument ReadDocument(string name)
    {
        var path = ContentPaths.Resolve(Root, name, ".json");
        var file = $"content/{name}.json";
        return File.Exists(path) ? ContentDocument.Load(file, path) : throw new AssetException(file, "$", "no such file");
    }

    /// <summary>The full path of a non-record file in content/ (a sprite, a font, a shader).</summary>
    public string ResolveFile(string name, string extension)
    {
        var path = ContentPaths.Resolve(Root, name, extension);
        if (!File.Exists(path))
        {
            throw new AssetException($"content/{name}{extension}", "$", "no such file");
        }

        return path;
    }

    /// <summary>Forgets loaded records (registered ones stay).</summary>
    public void Unload()
    {
        _cache.Clear();
        foreach (var (k, v) in _registered)
        {
            _cache[k] = v;
        }
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    private static Asset Check(Asset asset, string name, Type expected, Func<string, AssetException>? wrongKind)
    {
        if (!expected.IsInstanceOfType(asset))
        {
            throw wrongKind?.Invoke(asset.GetType().Name)
                ?? new AssetException($"content/{name}.json", "$", $"is a {asset.GetType().Name}, not a {expected.Name}");
        }

        return asset;
    }
}
