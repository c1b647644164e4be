using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Pyramid.Engine.Core;

/// <summary>
/// The operations of a component kind that scenes, delayed calls and the console call by name.
/// Built once per type and cached; each call goes through a compiled delegate, not reflection.
/// An operation is a method of the kind (any visibility, static or not) returning nothing and taking
/// nothing, or one text, number, whole number or boolean.
/// </summary>
public sealed class OperationTable
{
    private static readonly ConcurrentDictionary<Type, OperationTable> Tables = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private OperationTable(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
                BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in t.GetMethods(flags))
            {
                if (method.ReturnType != typeof(void) || method.IsGenericMethod || method.IsSpecialName ||
                    entries.ContainsKey(method.Name))
                {
                    continue;
                }

                // Parameters after the first that have defaults are filled with them (Animator.Play(state, time = 0)).
                var parameters = method.GetParameters();
                var required = parameters.Length;
                while (required > 1 && parameters[required - 1].HasDefaultValue)
                {
                    required--;
                }

                OperationArgument? argument = required switch
                {
                    0 => OperationArgument.None,
                    1 when parameters[0].HasDefaultValue && parameters.Length == 1 => null,
                    1 when parameters[0].ParameterType == typeof(string) => OperationArgument.Text,
                    1 when parameters[0].ParameterType == typeof(float) => OperationArgument.Number,
                    1 when parameters[0].ParameterType == typeof(int) => OperationArgument.WholeNumber,
                    1 when parameters[0].ParameterType == typeof(bool) => OperationArgument.Boolean,
                    _ => null,
                };
                if (argument is OperationArgument kind)
                {
                    entries[method.Name] = new Entry(method, kind);
                }
            }
        }
    }

    public static OperationTable For(Type type) => Tables.GetOrAdd(type, static t => new OperationTable(t));

    public bool TryGet(string name, out Operation operation)
    {
        if (entries.TryGetValue(name, out var entry))
        {
            operation = entry.Operation;
            return true;
        }

        operation = default;
        return false;
    }

    public IEnumerable<string> Names => entries.Keys;

    private sealed class Entry
    {
        private readonly MethodInfo method;
        private Operation? operation;

        public Entry(MethodInfo method, OperationArgument argument)
        {
            this.method = method;
            Argument = argument;
        }

        public OperationArgument Argument { get; }

        public Operation Operation => operation ??= Compile();

        private Operation Compile()
        {
            var target = Expression.Parameter(typeof(object), "target");
            var argument = Expression.Parameter(typeof(object), "argument");
            var instance = method.IsStatic ? null : Expression.Convert(target, method.DeclaringType!);
            var parameters = method.GetParameters();
            var arguments = new Expression[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                arguments[i] = i == 0 && Argument != OperationArgument.None
                    ? Expression.Convert(argument, parameters[0].ParameterType)
                    : Expression.Constant(parameters[i].DefaultValue, parameters[i].ParameterType);
            }

            Expression call = Expression.Call(instance, method, arguments);
            var invoke = Expression.Lambda<Action<object, object?>>(call, target, argument).Compile();
            return new Operation(method.Name, Argument, invoke);
        }
    }
}
