/*
 * Cloning takes two passes over the same source tree. CopyTree builds the objects, nodes and
 * components and records each source with its copy in the map; CopyMembers then fills the
 * component members, passing each value through CopyValue. The map must be complete before the
 * second pass, because a component may refer to one that comes later in the tree. The result
 * belongs to no scene, and none of its components has woken: Scene places it, then attaches it.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace Quarry.Platform.Scene;

/// <summary>
/// Deep copy of an object tree. References that point inside the copied tree are remapped to the copies; references
/// that point outside it, and assets, stay shared. Lists, arrays and plain data objects are copied, not shared.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>
    /// Keyed by reference, so an Equals override cannot merge two sources. Lists and data objects
    /// are not entered: a list held by two fields becomes two lists.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private static readonly ConcurrentDictionary<Type, bool> PlainData = new();

    public static SceneObject Clone(SceneObject source)
    {
        var cloner = new ObjectCloner();
        var copy = cloner.CopyTree(source, null);
        cloner.CopyMembers(source);
        return copy;
    }

    private SceneObject CopyTree(SceneObject source, SceneNode? parent)
    {
        // The copy keeps the source's Id, so FindById may meet either one first in scene order.
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer, Id = source.Id, CopiedFrom = source.CopiedFrom };
        copy.SetActiveSelfQuietly(source.ActiveSelf);
        if (parent is not null) copy.Node.SetParent(parent, keepWorld: false);
        copy.Node.LocalPosition = source.Node.LocalPosition;
        copy.Node.LocalRotation = source.Node.LocalRotation;
        copy.Node.LocalScale = source.Node.LocalScale;
        _map[source] = copy;
        _map[source.Node] = copy.Node;
        foreach (var component in source.ComponentList)
        {
            // Left out of the map too, so a reference to a destroyed component stays on the
            // source's; CopyMembers must skip the same ones or its look-up throws.
            if (component.IsDestroyed) continue;
            var made = (Component)Activator.CreateInstance(component.GetType())!;
            made.Object = copy;
            made.SetEnabledQuietly(component.Enabled);
            copy.ComponentList.Add(made);
            _map[component] = made;
        }
        for (int i = 0; i < source.Node.ChildCount; i++) CopyTree(source.Node.GetChild(i).Object, copy.Node);
        return copy;
    }

    private void CopyMembers(SceneObject source)
    {
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed) continue;
            var target = _map[component];
            foreach (var member in ComponentMembers(component.GetType()))
                member.Set(target, CopyValue(member.Get(component)));
        }
        for (int i = 0; i < source.Node.ChildCount; i++) CopyMembers(source.Node.GetChild(i).Object);
    }

    private static IEnumerable<ComponentMember> ComponentMembers(Type type) => ComponentMember.Of(type).Values;

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or SceneNode or Component: return _map.TryGetValue(value, out var mapped) ? mapped : value;
            // Tested before the plain data check, which could otherwise copy an asset. A shared
            // delegate still calls the target it was bound to.
            case string or Asset or Delegate: return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
                return copy;
            }
            // A Dictionary is no IList and, being enumerable, no plain data either, so it ends up
            // shared.
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item));
                return copy;
            }
        }
        var type = value.GetType();
        // A struct is returned whole, without remapping references inside it.
        if (type.IsValueType || !IsPlainData(type)) return value;
        var data = Activator.CreateInstance(type)!;
        foreach (var member in ComponentMember.Of(type).Values) member.Set(data, CopyValue(member.Get(value)));
        return data;
    }

    // Designer data classes are copied member by member; anything else is shared.
    private static bool IsPlainData(Type type) => PlainData.GetOrAdd(type, t =>
        t.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(t)
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);
}
