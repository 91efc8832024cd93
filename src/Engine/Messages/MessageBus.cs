using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Homestead.Engine;

/// <summary>
/// Delivers named messages to the components of an object. Method look-ups are cached per type and name, and a
/// delivery allocates nothing of its own, so a message sent every frame costs no garbage (an argument that needs
/// converting or boxing is the sender's).
/// </summary>
public static class MessageBus
{
    private sealed record Receiver(MethodInfo Method, Type? Parameter);

    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    // argument arrays of length one, reused; a receiver that sends a message itself takes the next one
    [ThreadStatic] private static Stack<object?[]>? _spareArguments;

    internal static void Deliver(SceneObject target, string message, object? argument)
    {
        var components = target.Components;
        int n = components.Count;
        if (n == 0) return;
        // a receiver may add or remove components, so the walk goes over a rented copy
        var copy = ArrayPool<Component>.Shared.Rent(n);
        for (int i = 0; i < n; i++) copy[i] = components[i];
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (c.Destroyed) continue;
                var r = Pick(c.GetType(), message, argument);
                if (r is null) continue;
                var rt = target.Scene?.Runtime;
                try { Call(r, c, argument); }
                catch (TargetInvocationException e) when (rt is not null && !rt.RethrowCallbackErrors)
                {
                    rt.Log.Error($"message {message} to {c.GetType().Name} on '{target.Path}' failed: {e.InnerException}");
                }
            }
        }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
    }

    private static void Call(Receiver r, Component c, object? argument)
    {
        if (r.Parameter is null) { r.Method.Invoke(c, []); return; }
        var spare = _spareArguments ??= new Stack<object?[]>();
        var args = spare.Count > 0 ? spare.Pop() : new object?[1];
        args[0] = Convert(argument, r.Parameter);
        try { r.Method.Invoke(c, args); }
        finally
        {
            args[0] = null;
            spare.Push(args);
        }
    }

    /// <summary>An operation of the component by name, as a call taking an optional argument; null when it has none.</summary>
    public static Action<object?>? Bind(Component c, string operation)
    {
        if (Methods(c.GetType(), operation).Length == 0) return null;
        return arg => Call(Pick(c.GetType(), operation, arg)!, c, arg);
    }

    public static bool HasReceiver(Type type, string message) => Methods(type, message).Length > 0;

    private static Receiver[] Methods(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            .Select(m => new Receiver(m, m.GetParameters() is [var p] ? p.ParameterType : null))
            .ToArray());

    private static Receiver? Pick(Type type, string name, object? argument)
    {
        var ms = Methods(type, name);
        if (ms.Length == 0) return null;
        if (ms.Length == 1) return ms[0];
        if (argument is not null)
            foreach (var m in ms)
                if (m.Parameter is { } p && p.IsInstanceOfType(argument)) return m;
        foreach (var m in ms)
            if ((m.Parameter is null) == (argument is null)) return m;
        return ms[0];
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
