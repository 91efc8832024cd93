/*
 * Tracks which copy stands for which original during one Scene.Copy call, then rewrites the cloned
 * components' fields to match. CopyTree calls Add for each object, transform and component as it
 * clones them, and FinishComponents afterwards walks the clones' fields through Remap. The Add
 * calls must all come first, because a reference whose target is not yet in the map is left
 * pointing at the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Homestead.Engine;

/// <summary>
/// Originals to copies while a hierarchy is copied. Fields of cloned components that point into the copied
/// hierarchy (objects, transforms, components, arrays and lists of them, delegates bound to them) are
/// pointed at the copies; arrays and lists are never shared between original and copy.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _components = [];
    /// <summary>
    /// Reflection results per concrete component type, shared by all copies.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public IReadOnlyList<Component> Components => _components;

    internal void Add(SceneObject original, SceneObject copy)
    {
        _map[original] = copy;
        _map[original.Transform] = copy.Transform;
    }

    internal void Add(Component original, Component copy)
    {
        _map[original] = copy;
        _components.Add(copy);
    }

    /// <summary>The copy of an original inside the copied hierarchy, or the original itself when it lies outside.</summary>
    public T Resolve<T>(T original) where T : class =>
        original is not null && _map.TryGetValue(original, out var c) ? (T)c : original!;

    internal void FinishComponents()
    {
        // The clones come from MemberwiseClone, so at this point their reference fields still hold
        // the original's objects.
        foreach (var c in _components)
        {
            foreach (var f in FieldsOf(c.GetType()))
            {
                var value = f.GetValue(c);
                if (value is null) continue;
                var remapped = Remap(value);
                if (!ReferenceEquals(remapped, value)) f.SetValue(c, remapped);
            }
        }
        // A second pass, so that each AfterCopy sees fields already remapped on all the cloned
        // components, not just its own.
        foreach (var c in _components) c.AfterCopy(this);
    }

    private object Remap(object value)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return Resolve(value);
            case Delegate d:
                return RemapDelegate(d);
            case Array a:
                {
                    // Array copies are not entered in the map, so two fields holding the same
                    // array end up with two separate copies.
                    var copy = (Array)a.Clone();
                    if (!a.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e) copy.SetValue(Remap(e), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                    if (!value.GetType().GetGenericArguments()[0].IsValueType)
                        for (int i = 0; i < copy.Count; i++)
                            if (copy[i] is { } e) copy[i] = Remap(e);
                    return copy;
                }
            default:
                return value;
        }
    }

    private Delegate RemapDelegate(Delegate d)
    {
        // Each handler is rebound on its own: with one bound to a copied component and one static,
        // only the first changes target.
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && _map.TryGetValue(p.Target, out var target))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        // Returning the same instance when nothing changed lets FinishComponents skip the field
        // write.
        return changed ? Delegate.Combine(result)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields does not return a base class's private fields, hence the walk up the base
        // types. It stops before Component, whose own fields CloneForCopy and AddCloned have
        // already set. Readonly fields are left out unless they hold an array or a list.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || f.FieldType.IsArray || IsList(f.FieldType)));
        return list.Where(f => !f.FieldType.IsPrimitive && f.FieldType != typeof(string) && !f.FieldType.IsEnum).ToArray();
    });

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
