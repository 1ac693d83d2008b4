/*
 * Finds by reflection which Component callbacks a type overrides, itself or through a base class,
 * and caches the answer per type as a set of flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quarry.Platform.Scene;

[Flags]
internal enum Callbacks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationQuit = 1 << 8,
    OnTriggerEnter = 1 << 9,
    OnTriggerExit = 1 << 10,
    OnCollisionEnter = 1 << 11,
}

/// <summary>Which callbacks a component type overrides, found once per type by reflection and cached.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks Of(Type type) => Cache.GetOrAdd(type, Find);

    /// <summary>
    /// True when any bit is shared, so asking for None gives false.
    /// </summary>
    public static bool Has(this Callbacks set, Callbacks one) => (set & one) != 0;

    private static Callbacks Find(Type type)
    {
        var found = Callbacks.None;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!method.IsVirtual || method.DeclaringType == typeof(Component)) continue;
            // Drops virtual methods first declared elsewhere, such as ToString or a subclass's own
            // "new virtual" Update.
            if (method.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
            // Matches by name, so a flag must be spelled exactly like its Component method;
            // overriding Update and OnDisable gives 16 + 64 = 80.
            if (Enum.TryParse<Callbacks>(method.Name, out var callback)) found |= callback;
        }
        return found;
    }
}
