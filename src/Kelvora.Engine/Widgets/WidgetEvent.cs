using System.Reflection;
using Kelvora.Engine.Scenes;

namespace Kelvora.Engine.Widgets;

/// <summary>Thrown while a scene is built, when it binds an event to an operation that does not exist.</summary>
public sealed class SceneBuildException(string message) : Exception(message);

/// <summary>
/// An event of a widget that the scene binds to operations by name. Bindings are resolved
/// when the scene is built; each bound call runs through the runtime's guard.
/// </summary>
public class WidgetEvent
{
    private readonly List<Binding> _bindings = new();

    internal WidgetEvent(Component widget, string name, Type? valueType = null)
    {
        Widget = widget;
        Name = name;
        ValueType = valueType;
    }

    /// <summary>The type of value the event carries, or null.</summary>
    public Type? ValueType { get; }

    public Component Widget { get; }
    public string Name { get; }
    public int Count => _bindings.Count;

    /// <summary>The operations bound to the event, by their component and name, in the order they run.</summary>
    public IEnumerable<(Component Target, string Operation)> Bindings => _bindings.Select(b => (b.Target, b.Operation));

    /// <summary>
    /// Binds the operation <paramref name="operation"/> of <paramref name="target"/>: called with
    /// <paramref name="argument"/> (a string, integer, float or boolean) when one is given, else
    /// with the event's value when the operation takes one, else with nothing.
    /// </summary>
    public void Bind(Component target, string operation, object? argument = null) =>
        _bindings.Add(Resolve(target, operation, argument, ValueType));

    /// <summary>Binds every operation <paramref name="other"/> runs, in its order: a second button for the same command.</summary>
    public void BindLike(WidgetEvent other) => _bindings.AddRange(other._bindings);

    /// <summary>Code that listens to the event (a component subscribing when it is created).</summary>
    public void Listen(Component owner, string operation, Action handler) =>
        _bindings.Add(new Binding(owner, operation, _ => handler()));

    /// <summary>Whether one of the bound operations is one that <paramref name="operation"/> accepts (by its component and name).</summary>
    public bool Reaches(Func<Component, string, bool> operation)
    {
        foreach (var b in _bindings)
            if (operation(b.Target, b.Operation)) return true;
        return false;
    }

    /// <summary>
    /// Runs, as the event would, only the bound operations that <paramref name="which"/> picks:
    /// to put a choice back without the rest of what the press does (opening a panel, say).
    /// </summary>
    public void FireOnly(Func<Component, string, bool> which) => FireOnlyWith(which, null);

    protected void FireOnlyWith(Func<Component, string, bool> which, object? value)
    {
        int count = _bindings.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _bindings[i];
            if (!which(b.Target, b.Operation)) continue;
            try
            {
                b.Invoke(value);
            }
            catch (Exception e)
            {
                Guard.Report(b.Target, b.Operation, e);
            }
        }
    }

    internal void Fire() => FireWith(null);

    protected void FireWith(object? value)
    {
        // Index loop over a fixed count: a handler may not add bindings, but be safe anyway.
        int count = _bindings.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _bindings[i];
            try
            {
                b.Invoke(value);
            }
            catch (Exception e)
            {
                Guard.Report(b.Target, b.Operation, e);
            }
        }
    }

    private Binding Resolve(Component target, string operation, object? argument, Type? valueType)
    {
        var scene = Widget.Scene;
        if (!scene.IsBuilding)
            throw new InvalidOperationException($"bind '{operation}' while scene '{scene.Name}' is built, not later");
        var methods = target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == operation && m.ReturnType == typeof(void)).ToList();
        if (argument is not null)
        {
            var type = argument.GetType();
            var m = methods.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == type);
            if (m is not null)
            {
                var call = Invoker(target, m);
                return new Binding(target, operation, _ => call(argument));
            }
        }
        else
        {
            if (valueType is not null)
            {
                var withValue = methods.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == valueType);
                if (withValue is not null)
                {
                    var call = Invoker(target, withValue);
                    return new Binding(target, operation, v => call(v));
                }
            }
            var plain = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
            if (plain is not null)
            {
                var action = plain.CreateDelegate<Action>(target);
                return new Binding(target, operation, _ => action());
            }
        }
        string wanted = argument is not null ? $"{operation}({argument.GetType().Name})"
            : valueType is not null ? $"{operation}() or {operation}({valueType.Name})" : $"{operation}()";
        throw new SceneBuildException(
            $"scene '{scene.Name}': object '{Widget.Owner.Name}' binds its {Widget.GetType().Name}.{Name} to " +
            $"{target.GetType().Name}.{wanted} on '{target.Owner.Name}', but {target.GetType().Name} has no such public operation");
    }

    private static Action<object?> Invoker(Component target, MethodInfo m)
    {
        var type = m.GetParameters()[0].ParameterType;
        var make = typeof(WidgetEvent).GetMethod(nameof(TypedInvoker), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        return (Action<object?>)make.Invoke(null, [target, m])!;
    }

    private static Action<object?> TypedInvoker<T>(Component target, MethodInfo m)
    {
        var typed = m.CreateDelegate<Action<T>>(target);
        return v => typed((T)v!);
    }

    private sealed record Binding(Component Target, string Operation, Action<object?> Invoke);
}

/// <summary>An event that carries a value: the text of an input, the index of a dropdown, a slider's value.</summary>
public sealed class WidgetEvent<T> : WidgetEvent
{
    internal WidgetEvent(Component widget, string name) : base(widget, name, typeof(T)) { }

    internal void Fire(T value) => FireWith(value);

    /// <summary>Runs the bound operations that <paramref name="which"/> picks, telling them <paramref name="value"/>.</summary>
    public void FireOnly(Func<Component, string, bool> which, T value) => FireOnlyWith(which, value);
}
