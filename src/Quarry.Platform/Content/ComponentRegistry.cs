using System.Reflection;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Content;

/// <summary>The component types content may name: by class name, or by full name where two share a class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);
    private readonly List<StoredRangeAttribute> _storedRanges = new();

    public ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly).Distinct())
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsSubclassOf(typeof(Component)) || type.GetConstructor(Type.EmptyTypes) is null) continue;
            // A clash on the short name makes it ambiguous: content must then use the full name.
            _byName[type.Name] = _byName.ContainsKey(type.Name) ? null : type;
            _byName[type.FullName!] = type;
            // Asking first is cheap; reading attributes makes them, and few component kinds have any.
            if (type.IsDefined(typeof(StoredRangeAttribute), inherit: true)) _storedRanges.AddRange(type.GetCustomAttributes<StoredRangeAttribute>());
        }
    }

    /// <summary>The ranges that components declare for the settings keys they read.</summary>
    public IReadOnlyList<StoredRangeAttribute> StoredRanges => _storedRanges;

    /// <summary>Null when the number may be stored under the key; else what is wrong.</summary>
    public string? StoredProblem(string key, double value)
    {
        if (!double.IsFinite(value)) return $"expected a finite number, got {ValueRules.Show(value)}";
        foreach (var range in _storedRanges)
            if (range.Covers(key)) return range.Problem(value);
        return null;
    }

    public bool TryGet(string name, out Type? type, out string? problem)
    {
        problem = null;
        if (_byName.TryGetValue(name, out type) && type is not null) return true;
        problem = _byName.ContainsKey(name)
            ? $"component type '{name}' is ambiguous; use its full name"
            : $"unknown component type '{name}'";
        return false;
    }
}
