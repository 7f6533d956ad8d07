using System.Collections.Concurrent;
using System.Reflection;

namespace Digsite.Engine;

/// <summary>What a method called by name takes, which decides how an animation event's values reach it.</summary>
internal enum CallArgument { None, String, Float, Int, Object }

/// <summary>
/// A method of a component type called by name, with a delegate made once that takes the component as its
/// first argument: a call is a plain delegate call, with no reflection, no boxing and no allocation.
/// </summary>
internal sealed class NamedMethod
{
    private readonly Delegate call;

    private NamedMethod(MethodInfo method, CallArgument argument, Delegate call)
    {
        Method = method;
        Argument = argument;
        this.call = call;
    }

    public MethodInfo Method { get; }
    public CallArgument Argument { get; }

    public void Call(Component target) => ((Action<Component>)call)(target);
    public void Call(Component target, string? value) => ((Action<Component, string?>)call)(target, value);
    public void Call(Component target, float value) => ((Action<Component, float>)call)(target, value);
    public void Call(Component target, int value) => ((Action<Component, int>)call)(target, value);
    public void Call(Component target, object? value) => ((Action<Component, object?>)call)(target, value);

    internal static NamedMethod Create(MethodInfo m)
    {
        var ps = m.GetParameters();
        var decl = m.DeclaringType!;
        bool returns = m.ReturnType != typeof(void);
        if (ps.Length == 0)
            return new(m, CallArgument.None, Make(returns ? nameof(NoneReturning) : nameof(None), returns ? [decl, m.ReturnType] : [decl], m));
        var t = ps[0].ParameterType;
        var kind = t == typeof(string) ? CallArgument.String : t == typeof(float) ? CallArgument.Float : t == typeof(int) ? CallArgument.Int : CallArgument.Object;
        string helper = kind == CallArgument.Object
            ? returns ? nameof(BoxedReturning) : nameof(Boxed)
            : returns ? nameof(OneReturning) : nameof(One);
        return new(m, kind, Make(helper, returns ? [decl, t, m.ReturnType] : [decl, t], m));
    }

    private static Delegate Make(string helper, Type[] types, MethodInfo m) =>
        (Delegate)typeof(NamedMethod).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(types).Invoke(null, [m])!;

    // Open-instance delegates: the method's own class as the first parameter, cast to from Component once per call.
    private static Action<Component> None<TC>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Action<TC>>();
        return c => d((TC)c);
    }

    private static Action<Component> NoneReturning<TC, TR>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Func<TC, TR>>();
        return c => d((TC)c);
    }

    private static Action<Component, TA> One<TC, TA>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Action<TC, TA>>();
        return (c, a) => d((TC)c, a);
    }

    private static Action<Component, TA> OneReturning<TC, TA, TR>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Func<TC, TA, TR>>();
        return (c, a) => d((TC)c, a);
    }

    // Any other parameter type takes the event's object value; none passes the type's default, as reflection did.
    private static Action<Component, object?> Boxed<TC, TA>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Action<TC, TA>>();
        return (c, a) => d((TC)c, a is null ? default! : (TA)a);
    }

    private static Action<Component, object?> BoxedReturning<TC, TA, TR>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Func<TC, TA, TR>>();
        return (c, a) => d((TC)c, a is null ? default! : (TA)a);
    }
}

/// <summary>
/// The one table of methods called by name (delayed calls, animation events, button bindings), filled once per
/// (type, name). Only the component's own classes are searched, from its type down to, not including, the
/// engine's <see cref="Component"/>, private methods included.
/// </summary>
internal static class NamedMethods
{
    private const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), NamedMethod?> parameterless = new();
    private static readonly ConcurrentDictionary<(Type, string), NamedMethod?> receivers = new();

    /// <summary>The parameterless method of that name in the nearest class that has one, or null.</summary>
    public static NamedMethod? Parameterless(Type type, string name) =>
        parameterless.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, Own, Type.EmptyTypes);
                if (m is not null && !m.IsGenericMethodDefinition) return NamedMethod.Create(m);
            }
            return null;
        });

    /// <summary>
    /// The method an animation event of that name calls: in the nearest class with a candidate, the one without
    /// parameters, else the first that takes one value; or null.
    /// </summary>
    public static NamedMethod? Receiver(Type type, string name) =>
        receivers.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                MethodInfo? best = null;
                foreach (var m in t.GetMethods(Own))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) { best = m; break; }
                    if (ps.Length == 1 && best is null && !ps[0].ParameterType.IsByRef) best = m;
                }
                if (best is not null) return NamedMethod.Create(best);
            }
            return null;
        });
}
