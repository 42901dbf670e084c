using Kelvora.Engine.Diagnostics;

namespace Kelvora.Engine.Scenes;

/// <summary>
/// The one boundary between the runtime and component code: an exception stops that call
/// only, leaves one error line naming what failed, and the app carries on.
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
