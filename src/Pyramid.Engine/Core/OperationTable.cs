using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Pyramid.Engine.Core;

/// <summary>
/// The operations of a component kind that scenes, delayed calls and the console call by name.
/// Built once per type and cached; each call goes through a reflection invoker made on first use.
/// An operation is a method of the kind (any visibility, static or not) returning nothing and taking
/// nothing, or one text, number, whole number or boolean. Delayed calls reach all of them, as they
/// name methods of their own behaviour; scene bindings and the console reach only the bindable ones
/// (see <see cref="TryGetBindable"/>).
/// </summary>
public sealed class OperationTable
{
    private static readonly ConcurrentDictionary<Type, OperationTable> Tables = new();
    private readonly Dictionary<string, OperationMethod> methods = new(StringComparer.Ordinal);

    private OperationTable(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
                BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in t.GetMethods(flags))
            {
                if (method.ReturnType != typeof(void) || method.IsGenericMethod || method.IsSpecialName ||
                    methods.ContainsKey(method.Name))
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
                    methods[method.Name] = new OperationMethod(method, kind, IsBindable(method));
                }
            }
        }
    }

    public static OperationTable For(Type type) => Tables.GetOrAdd(type, static t => new OperationTable(t));

    /// <summary>
    /// An operation a scene binding or the console may call: a public instance method that the
    /// component's own classes declare, and not one of the engine's life-cycle hooks (Awake, OnDestroy
    /// and the rest, whatever their visibility in a subclass). The rule needs no mark on each operation,
    /// so a new operation is bindable as soon as it is public.
    /// </summary>
    public bool TryGetBindable(string name, out Operation operation, out string? refusal)
    {
        refusal = null;
        if (!methods.TryGetValue(name, out var found))
        {
            operation = default;
            return false;
        }

        if (!found.Bindable)
        {
            operation = default;
            refusal = LifeCycleHooks.Contains(name)
                ? $"'{name}' is a life-cycle hook of the engine, not an operation a scene may bind"
                : $"'{name}' is not a public operation of the component, so a scene may not bind it";
            return false;
        }

        operation = found.Operation;
        return true;
    }

    private static readonly HashSet<string> LifeCycleHooks = HookNames();

    // Every overridable method of the engine's base classes is a hook the engine itself calls.
    private static HashSet<string> HookNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in new[] { typeof(Component), typeof(Behaviour) })
        {
            foreach (var method in type.GetMethods(flags))
            {
                if (method.IsVirtual && !method.IsFinal)
                {
                    names.Add(method.Name);
                }
            }
        }

        return names;
    }

    private static bool IsBindable(MethodInfo method) =>
        method.IsPublic && !method.IsStatic && !LifeCycleHooks.Contains(method.Name) &&
        method.DeclaringType != typeof(Component) && method.DeclaringType != typeof(Behaviour);

    public bool TryGet(string name, out Operation operation)
    {
        if (methods.TryGetValue(name, out var found))
        {
            operation = found.Operation;
            return true;
        }

        operation = default;
        return false;
    }

    public IEnumerable<string> Names => methods.Keys;

    // The method behind one operation; its invoker is made when first asked for, as most are never called.
    private sealed class OperationMethod
    {
        private readonly MethodInfo method;
        private Operation? operation;

        public OperationMethod(MethodInfo method, OperationArgument argument, bool bindable)
        {
            this.method = method;
            Argument = argument;
            Bindable = bindable;
        }

        public OperationArgument Argument { get; }

        public bool Bindable { get; }

        public Operation Operation => operation ??= Compile();

        private Operation Compile()
        {
            // A reflection invoker rather than a compiled expression tree: it is ready at once, where each
            // compiled expression cost milliseconds, and a level's interface binds its buttons on its first frame.
            // A method with parameters always takes the argument first; those after it have defaults
            // (Animator.Play(state, time = 0)), passed as they are so that a call allocates nothing.
            var invoker = MethodInvoker.Create(method);
            var parameters = method.GetParameters();
            var defaults = parameters.Select(static p => p.HasDefaultValue ? p.DefaultValue : null).ToArray();
            var isStatic = method.IsStatic;
            Action<object, object?> invoke = parameters.Length switch
            {
                0 => (target, _) => invoker.Invoke(isStatic ? null : target),
                1 => (target, argument) => invoker.Invoke(isStatic ? null : target, argument),
                2 => (target, argument) => invoker.Invoke(isStatic ? null : target, argument, defaults[1]),
                3 => (target, argument) => invoker.Invoke(isStatic ? null : target, argument, defaults[1], defaults[2]),
                4 => (target, argument) => invoker.Invoke(isStatic ? null : target, argument, defaults[1], defaults[2], defaults[3]),
                _ => (target, argument) =>
                {
                    var arguments = (object?[])defaults.Clone();
                    arguments[0] = argument;
                    invoker.Invoke(isStatic ? null : target, arguments.AsSpan());
                }
                ,
            };
            return new Operation(method.Name, Argument, invoke);
        }
    }
}
