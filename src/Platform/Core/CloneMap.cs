using System.Collections;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Maps the objects and components of an original tree to their copies while a copy is made. Fields of
/// a copied component that point at an object or component of the original tree are pointed at the
/// copy; arrays of them are copied and remapped; every list is copied, its items remapped; events are
/// copied with handlers whose target was an original component bound to its copy. Anything else is
/// shared, as a shallow copy is.
/// </summary>
public sealed class CloneMap
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    private CloneMap()
    {
    }

    /// <summary>The copy of an original object or component, or the value itself when it lies outside the copy.</summary>
    public T Map<T>(T value)
        where T : class => value is not null && _map.TryGetValue(value, out object? copy) ? (T)copy : value!;

    internal static Node CloneTree(Runtime runtime, Node original, Node? parent)
    {
        var map = new CloneMap();
        Node copy = map.CopyNodes(runtime, original, parent);
        copy.Staged = true;
        var pairs = new List<(Component Original, Component Copy)>();
        map.CopyComponents(original, copy, pairs);
        foreach (var (_, clone) in pairs)
        {
            map.Remap(clone);
        }

        foreach (var (_, clone) in pairs)
        {
            try
            {
                clone.OnCloned(map);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Copying {clone.GetType().Name} failed: {ex}", clone);
            }
        }

        copy.Staged = false;
        runtime.Lifecycle.RefreshActivation(copy);
        return copy;
    }

    private Node CopyNodes(Runtime runtime, Node original, Node? parent)
    {
        // Staged before it joins the tree, so nothing in the copy is created until it is complete.
        var copy = new Node(runtime, original.Name) { Staged = true };
        if (!original.ActiveSelf)
        {
            copy.SetActiveFlagOnly(false);
        }

        Node? target = parent ?? original.Parent;
        if (target is not null)
        {
            copy.SetParent(target);
        }
        else if (original.IsPersistent)
        {
            runtime.AddPersistentRoot(copy);
        }
        else
        {
            runtime.AddRoot(copy, original.Scene is { IsLoaded: true } scene ? scene : null);
        }

        original.Rect.CopyTo(copy.Rect);
        _map[original] = copy;
        _map[original.Rect] = copy.Rect;
        foreach (Node child in original.Children)
        {
            Node childCopy = CopyNodes(runtime, child, copy);
            childCopy.Staged = false;
        }

        return copy;
    }

    private void CopyComponents(Node original, Node copy, List<(Component, Component)> pairs)
    {
        foreach (Component component in original.Components)
        {
            if (!component.IsAlive)
            {
                continue;
            }

            Component clone = component.CloneShallow();
            clone.ResetForCopy();
            _map[component] = clone;
            pairs.Add((component, clone));
        }

        for (int i = 0; i < original.ChildCount; i++)
        {
            CopyComponents(original.GetChild(i), copy.GetChild(i), pairs);
        }

        // Attach after mapping the whole subtree; the copy is staged, so nothing is created yet.
        foreach (var (from, clone) in pairs)
        {
            if (from.Node == original)
            {
                copy.AddComponent(clone);
            }
        }
    }

    private void Remap(Component clone)
    {
        foreach (FieldInfo field in FieldsOf(clone.GetType()))
        {
            object? value = field.GetValue(clone);
            if (value is null)
            {
                continue;
            }

            object? mapped = RemapValue(value, field.FieldType);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(clone, mapped);
            }
        }
    }

    private object? RemapValue(object value, Type declared)
    {
        if (_map.TryGetValue(value, out object? copy))
        {
            return copy;
        }

        switch (value)
        {
            case Array array when IsTreeType(array.GetType().GetElementType()):
                var newArray = (Array)array.Clone();
                for (int i = 0; i < newArray.Length; i++)
                {
                    object? item = newArray.GetValue(i);
                    if (item is not null && _map.TryGetValue(item, out object? itemCopy))
                    {
                        newArray.SetValue(itemCopy, i);
                    }
                }

                return newArray;
            // Every list is the copy's own, so a copy never records into its template's (taps, layout runs);
            // items that are objects of the copied tree point at their copies.
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list)
                {
                    newList.Add(item is not null && _map.TryGetValue(item, out object? itemCopy) ? itemCopy : item);
                }

                return newList;
            case GameEvent gameEvent:
                return gameEvent.CopyWith(this);
            case ICopiedEvent gameEvent:
                return gameEvent.CopyWith(this);
            default:
                return value;
        }
    }

    internal Delegate MapDelegate(Delegate handler)
    {
        if (handler.Target is not null && _map.TryGetValue(handler.Target, out object? target))
        {
            return Delegate.CreateDelegate(handler.GetType(), target, handler.Method);
        }

        return handler;
    }

    private static bool IsTreeType(Type? type) =>
        type is not null && (typeof(Component).IsAssignableFrom(type) || type == typeof(Node) || type == typeof(LayoutRect));

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }

            cached = fields.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType).ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}
