using System.Reflection;

namespace Sorenda.Host;

/// <summary>Component types that scene files may name, by class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types;

    private ComponentRegistry(Dictionary<string, Type> types) => _types = types;

    /// <summary>Registers the given types; each must be a concrete component with a parameterless constructor.</summary>
    public static ComponentRegistry From(IEnumerable<Type> types)
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in types)
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new ArgumentException($"{t.Name} is not a concrete component with a parameterless constructor");
            }

            if (!map.TryAdd(t.Name, t))
            {
                throw new ArgumentException($"two component types are named {t.Name}");
            }
        }

        return new ComponentRegistry(map);
    }

    /// <summary>Every concrete component type of an assembly.</summary>
    public static IEnumerable<Type> TypesOf(Assembly assembly) =>
        assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>The type of this name, or null.</summary>
    public Type? Find(string name) => _types.TryGetValue(name, out var t) ? t : null;
}
