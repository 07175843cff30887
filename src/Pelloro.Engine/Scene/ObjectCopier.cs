using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pelloro.Engine.Scene;

/// <summary>
/// Copies an object hierarchy (a template or live objects). Every component of the copy is a new instance,
/// so its private state is fresh; its template fields then take the source's values: references into the
/// copied hierarchy point to the copy's counterparts, lists, arrays and the game's plain records are
/// copied by value, and everything else (engine assets, outside objects, delegates) is shared.
/// Creation and enable run once the whole copy exists.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var world = SceneWorld.CurrentForNewObjects;
        world?.BeginBatch();
        SceneObject? copy = null;
        // A copy made while another is being made (from a component's constructor) gets scratch of its own.
        var scratch = _idle ?? new Scratch();
        _idle = null;
        try
        {
            copy = CloneTree(original, scratch.Map, scratch.Pairs);
            Place(copy, original, parent, position, rotation);
            foreach (var (source, target) in scratch.Pairs)
                CopyFields(source, target, scratch.Map);
            return copy;
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            _idle = scratch;
            world?.EndBatch(copy);
        }
    }

    /// <summary>The map from originals to copies and the component pairs of one copy, kept for the next one.</summary>
    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = [];
    }

    [ThreadStatic]
    private static Scratch? _idle;

    public static T CopyComponent<T>(T component, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var source = component.SceneObject;
        int index = source.Components.IndexOf(component);
        var copy = Copy(source, parent, position, rotation);
        return (T)copy.Components[index];
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveFlag(source.ActiveSelf);
        copy.HierarchyActive = source.ActiveSelf;
        var from = source.Transform;
        copy.Transform.SetLocal(from.LocalPosition, from.LocalRotation, from.LocalScale);
        map[source] = copy;
        map[from] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform)
                continue;
            var fresh = (Component)Activator.CreateInstance(component.GetType())!;
            fresh.EnabledFlag = component.EnabledFlag;
            copy.Attach(fresh);
            map[component] = fresh;
            pairs.Add((component, fresh));
        }
        foreach (var child in from.ChildList)
        {
            var childCopy = CloneTree(child.SceneObject, map, pairs);
            childCopy.Transform.SetParent(copy.Transform, keepWorld: false);
        }
        return copy;
    }

    private static void Place(SceneObject copy, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var t = copy.Transform;
        if (parent is not null)
            t.SetParent(parent, keepWorld: false);
        else if (!original.IsTemplate || original.Transform.Parent is not null)
        {
            // A live object copied to the root keeps its place in the world.
            t.SetLocal(original.Transform.Position, original.Transform.Rotation, original.Transform.LocalScale);
        }
        if (position is { } p)
            t.Position = p;
        if (rotation is { } r)
            t.Rotation = r;
        copy.RefreshActive();
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map) =>
        source.TypeInfo.CopyTemplateFields(source, target, map);

    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Delegate:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var counterpart) ? counterpart : value;
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        if (map.TryGetValue(value, out var already))
            return already;
        if (value is Array array)
        {
            // Plain values are copied as they are, so an array of them is copied whole; a clone of an array of
            // references has each item replaced by its copy (a new array by element type costs far more).
            if (type.GetElementType()!.IsValueType)
                return map[value] = array.Clone();
            if (array is object?[] items)
            {
                var copies = (object?[])items.Clone();
                map[value] = copies;
                for (int i = 0; i < items.Length; i++)
                    copies[i] = CopyValue(items[i], map);
                return copies;
            }
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value)
                list.Add(CopyValue(item, map));
            return list;
        }
        if (!IsPlainRecord(type))
            return value;
        var record = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = record;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                field.SetValue(record, CopyValue(field.GetValue(value), map));
        return record;
    }

    /// <summary>The game's own data classes; engine types are assets and framework types are services, both shared.</summary>
    private static bool IsPlainRecord(Type type) =>
        type.IsClass
        && type.Assembly != EngineAssembly
        && type.Assembly != typeof(object).Assembly
        && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
        && !(type.Namespace?.StartsWith("Microsoft", StringComparison.Ordinal) ?? false);
}
