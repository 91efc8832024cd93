using System.Collections.Concurrent;
using System.Reflection;

namespace Homestead.Engine;

/// <summary>Delivers named messages to the components of an object. Method look-ups are cached per type and name.</summary>
public static class MessageBus
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    internal static void Deliver(SceneObject target, string message, object? argument)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.Destroyed) continue;
            var m = Pick(c.GetType(), message, argument);
            if (m is null) continue;
            var ps = m.GetParameters();
            object?[] args = ps.Length == 0 ? [] : [Convert(argument, ps[0].ParameterType)];
            var rt = target.Scene?.Runtime;
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e) when (rt is not null && !rt.RethrowCallbackErrors)
            {
                rt.Log.Error($"message {message} to {c.GetType().Name} on '{target.Path}' failed: {e.InnerException}");
            }
        }
    }

    /// <summary>An operation of the component by name, as a call taking an optional argument; null when it has none.</summary>
    public static Action<object?>? Bind(Component c, string operation)
    {
        var ms = Methods(c.GetType(), operation);
        if (ms.Length == 0) return null;
        return arg =>
        {
            var m = Pick(c.GetType(), operation, arg)!;
            var ps = m.GetParameters();
            m.Invoke(c, ps.Length == 0 ? [] : [Convert(arg, ps[0].ParameterType)]);
        };
    }

    public static bool HasReceiver(Type type, string message) => Methods(type, message).Length > 0;

    private static MethodInfo[] Methods(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            .ToArray());

    private static MethodInfo? Pick(Type type, string name, object? argument)
    {
        var ms = Methods(type, name);
        if (ms.Length == 0) return null;
        if (ms.Length == 1) return ms[0];
        if (argument is not null)
        {
            var exact = ms.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsInstanceOfType(argument));
            if (exact is not null) return exact;
        }
        return ms.FirstOrDefault(m => m.GetParameters().Length == (argument is null ? 0 : 1)) ?? ms[0];
    }

    private static object? Convert(object? value, Type to)
    {
        if (value is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        try { return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return to.IsValueType ? Activator.CreateInstance(to) : null;
        }
    }
}
