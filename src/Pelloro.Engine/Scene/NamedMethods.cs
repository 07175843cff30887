using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Pelloro.Engine.Scene;

/// <summary>
/// Methods reached by name (named messages, routines and scheduled calls). The most-derived declaration
/// of the name wins, whatever its visibility; it takes no parameter or one. Each (type, name, use) is looked
/// up once and compiled to a delegate. Main thread only.
/// </summary>
internal static class NamedMethods
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<(Use, string), Table> Tables = new();

    public enum Use
    {
        Message,
        Routine,
        Scheduled,
    }

    /// <summary>The handler of that name on the type, or null when it has none.</summary>
    public static Target? Find(Type type, string name, Use use) => For(name, use).Find(type);

    /// <summary>The handlers of one name for one use, by type (a send looks this up once, then once per type).</summary>
    public static Table For(string name, Use use)
    {
        if (!Tables.TryGetValue((use, name), out var table))
            Tables[(use, name)] = table = new Table(name, use);
        return table;
    }

    private static Target? Build(Type type, string name, Use use)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? none = null, one = null;
            foreach (var method in t.GetMethods(Declared))
            {
                if (method.Name != name || method.IsGenericMethodDefinition || !Fits(method, use))
                    continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                    none ??= method;
                else if (parameters.Length == 1 && use != Use.Scheduled && !parameters[0].ParameterType.IsByRef)
                    one ??= method;
            }
            if (none is not null || one is not null)
                return new Target(name, none is null ? null : Compile(none), one is null ? null : Compile(one), one?.GetParameters()[0].ParameterType);
        }
        return null;
    }

    private static bool Fits(MethodInfo method, Use use) =>
        use != Use.Routine || typeof(IEnumerator).IsAssignableFrom(method.ReturnType);

    private static Func<Component, object?, object?> Compile(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        var parameters = method.GetParameters();
        Expression call = parameters.Length == 0
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Convert(argument, parameters[0].ParameterType));
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<Component, object?, object?>>(body, target, argument).Compile();
    }

    internal sealed class Table(string name, Use use)
    {
        private readonly Dictionary<Type, Target?> _byType = new();
        private Type? _lastType;
        private Target? _lastTarget;

        public Target? Find(Type type)
        {
            if (type == _lastType)
                return _lastTarget;
            if (!_byType.TryGetValue(type, out var target))
                _byType[type] = target = Build(type, name, use);
            _lastType = type;
            _lastTarget = target;
            return target;
        }
    }

    /// <summary>A compiled handler: the parameterless and the one-parameter form, whichever the type declares.</summary>
    internal sealed class Target(string name, Func<Component, object?, object?>? none, Func<Component, object?, object?>? one, Type? parameterType)
    {
        public string Name { get; } = name;

        /// <summary>
        /// Calls the handler: the one-parameter form when the argument fits it, else the parameterless form
        /// (dropping the argument). An argument that fits neither is logged and nothing is called.
        /// </summary>
        public object? Invoke(Component component, object? argument)
        {
            if (one is not null && Accepts(argument))
            {
                if (argument is not null || none is null)
                    return one(component, argument);
            }
            if (none is not null)
                return none(component, null);
            Log.Error($"\"{Name}\" of {component.GetType().Name} cannot take an argument of type {argument?.GetType().Name ?? "null"}");
            return null;
        }

        private bool Accepts(object? argument) =>
            argument is null
                ? !parameterType!.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null
                : parameterType!.IsInstanceOfType(argument);
    }
}
