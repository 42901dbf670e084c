using Kelvora.Engine.Diagnostics;

namespace Kelvora.Engine.Scenes;

/// <summary>
/// How the runtime reports a call into component code that threw (a lifecycle step, a bound
/// operation, a task step): that call stops, one error line names the component, the
/// operation and the object, and the app carries on. The runtime's other catch sites (posted
/// callbacks, screen layers, a scene that cannot be built) report their own kind of failure.
/// </summary>
internal static class Guard
{
    public static void Call(Component c, string operation, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Report(c, operation, e);
        }
    }

    public static void Report(Component c, string operation, Exception e) =>
        c.Runtime.Log.Error(Describe(c, operation, e));

    public static string Describe(Component c, string operation, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        return $"{inner.GetType().Name} in {c.GetType().Name}.{operation} on '{c.Owner.Name}': {inner.Message}";
    }
}
