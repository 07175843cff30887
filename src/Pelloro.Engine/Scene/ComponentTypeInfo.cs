/*
 * Inspects a component type by reflection and caches the answers, so that later lookups need no
 * reflection. Of returns the shared entry for a type, whose constructor records at once which
 * lifecycle handlers are overridden. The template fields and the delegate that copies them are
 * worked out only on first use, the delegate being compiled from the field list.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pelloro.Engine.Scene;

/// <summary>What the host needs to know of one component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Every component made looks its type up here: the lookup takes no lock once the type is known.
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Known = new();

    private FieldInfo[]? _templateFields;
    private Action<Component, Component, Dictionary<object, object>>? _copyTemplateFields;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasStart = Overrides(type, "OnStart");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
        HasFrame = Overrides(type, "OnFrame");
        HasLateFrame = Overrides(type, "OnLateFrame");
        HasAppPause = Overrides(type, "OnAppPause");
    }

    public Type Type { get; }
    public bool HasStart { get; }
    public bool HasPhysicsStep { get; }
    public bool HasFrame { get; }
    public bool HasLateFrame { get; }
    public bool HasAppPause { get; }

    /// <summary>Fields a copy takes from its source: public ones and those marked [TemplateField], down to the engine's bases.</summary>
    public FieldInfo[] TemplateFields => _templateFields ??= FindTemplateFields(Type);

    /// <summary>
    /// Gives a copy the template fields of its source, compiled once per type: plain values and strings as they
    /// are, everything else through <see cref="ObjectCopier.CopyValue"/>.
    /// </summary>
    public Action<Component, Component, Dictionary<object, object>> CopyTemplateFields =>
        _copyTemplateFields ??= CompileFieldCopy(Type, TemplateFields);

    /// <summary>
    /// Threads that race on a new type may each build an entry, but GetOrAdd stores one and hands
    /// that same one to all of them.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) =>
        Known.TryGetValue(type, out var info) ? info : Known.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// Walks from the type up to, but not including, Component, so a handler overridden in an
    /// intermediate base class counts too.
    /// </summary>
    private static bool Overrides(Type type, string handler)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                // The base definition must be Component's own virtual method; an unrelated
                // overload, or a method that hides the handler with "new", has a different one and
                // does not count.
                if (method.Name == handler && method.GetBaseDefinition().DeclaringType == typeof(Component))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Builds one delegate that casts both components to the concrete type and then assigns field
    /// by field. Source and target must both be of that type, or the cast throws.
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> CompileFieldCopy(Type type, FieldInfo[] fields)
    {
        var source = Expression.Parameter(typeof(Component), "source");
        var target = Expression.Parameter(typeof(Component), "target");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        // The lookup needs CopyValue to stay static and non-public; were it made public, these
        // flags would no longer find it.
        var copyValue = typeof(ObjectCopier).GetMethod(nameof(ObjectCopier.CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(source, type)), Expression.Assign(to, Expression.Convert(target, type)) };
        foreach (var field in fields)
        {
            Expression value = Expression.Field(from, field);
            // Value types are assigned whole, so a reference held inside a struct is shared with
            // the source. Other reference types go through CopyValue with the caller's map, and
            // the result is cast back to the field's type.
            if (!field.FieldType.IsValueType && field.FieldType != typeof(string))
                value = Expression.Convert(Expression.Call(copyValue, Expression.Convert(value, typeof(object)), map), field.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, field), value));
        }
        var block = Expression.Block([from, to], body);
        return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(block, source, target, map).Compile();
    }

    private static FieldInfo[] FindTemplateFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            // Reflection leaves out a base class's private fields when asked about a derived type,
            // so each level is asked for its own.
            foreach (var field in t.GetFields(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                // A readonly field cannot be the target of a compiled assignment, so it is left
                // out even when public.
                if (field.IsInitOnly || field.IsLiteral)
                    continue;
                // An auto-property takes part through its backing field, marked with [field:
                // TemplateField]. In TrailRenderer the width settings are therefore copied, while
                // the private, unmarked _points is not, and a copy keeps its own list.
                if (field.IsPublic || field.IsDefined(typeof(TemplateFieldAttribute), inherit: false))
                    fields.Add(field);
            }
        }
        return fields.ToArray();
    }
}
