using System.Reflection;

namespace Vask.Engine.Content;

/// <summary>
/// The fixed set of types that content may name. A file's "$type" is looked up here and nowhere
/// else, so data can never make the program load or build a type it did not declare.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>Registers every type marked with <see cref="ContentTypeAttribute"/> in the assembly.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly))
        {
            return;
        }

        foreach (var type in assembly.GetTypes())
        {
            var attr = type.GetCustomAttribute<ContentTypeAttribute>(inherit: false);
            if (attr is not null)
            {
                Register(type, attr.Name);
            }
        }
    }

    public void Register(Type type, string? name = null)
    {
        name ??= type.Name;
        if (type.IsAbstract)
        {
            throw new ArgumentException($"Content type '{name}' is abstract.", nameof(type));
        }

        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"Content type '{name}' has no parameterless constructor.", nameof(type));
        }

        if (_byName.TryGetValue(name, out var existing) && existing != type)
        {
            throw new ArgumentException($"Content type name '{name}' is taken by {existing.FullName}.", nameof(name));
        }

        _byName[name] = type;
    }

    public Type? Resolve(string name) => _byName.TryGetValue(name, out var t) ? t : null;

    public bool IsRegistered(Type type) => _byName.ContainsValue(type);

    internal static object Create(Type type) => Activator.CreateInstance(type)
        ?? throw new InvalidOperationException($"Could not create {type.Name}.");
}
