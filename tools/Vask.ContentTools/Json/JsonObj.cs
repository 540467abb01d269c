using System.Collections;

namespace Vask.ContentTools.Json;

/// <summary>
/// An object of a content file with its keys in the order they were first set: setting a key
/// again keeps its place. Values are strings, bools, <see cref="Num"/>, null, other objects and
/// lists of values.
/// </summary>
public sealed class JsonObj : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> _entries = [];

    public int Count => _entries.Count;

    public object? this[string key]
    {
        get => _entries[IndexOf(key) is var i and >= 0 ? i : throw new KeyNotFoundException(key)].Value;
        set
        {
            var i = IndexOf(key);
            if (i >= 0)
            {
                _entries[i] = new(key, value);
            }
            else
            {
                _entries.Add(new(key, value));
            }
        }
    }

    /// <summary>For collection initialisers: sets the key, in order.</summary>
    public void Add(string key, object? value) => this[key] = value;

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool Remove(string key)
    {
        var i = IndexOf(key);
        if (i < 0)
        {
            return false;
        }

        _entries.RemoveAt(i);
        return true;
    }

    /// <summary>Sets every key of <paramref name="other"/> in its order, as a dict update does.</summary>
    public JsonObj Update(JsonObj other)
    {
        foreach (var (k, v) in other)
        {
            this[k] = v;
        }

        return this;
    }

    public JsonObj Obj(string key) => (JsonObj)this[key]!;

    public List<object?> List(string key) => (List<object?>)this[key]!;

    public string Str(string key) => (string)this[key]!;

    public Num Number(string key) => (Num)this[key]!;

    /// <summary>The list at <paramref name="key"/>, made empty first when missing.</summary>
    public List<object?> ListOrNew(string key)
    {
        if (!ContainsKey(key))
        {
            this[key] = new List<object?>();
        }

        return List(key);
    }

    public JsonObj Clone() => (JsonObj)DeepClone(this)!;

    public static object? DeepClone(object? value) => value switch
    {
        JsonObj o => o._entries.Aggregate(new JsonObj(), (c, e) =>
        {
            c.Add(e.Key, DeepClone(e.Value));
            return c;
        }),
        List<object?> l => l.Select(DeepClone).ToList(),
        _ => value,
    };

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key) => _entries.FindIndex(e => e.Key == key);
}
