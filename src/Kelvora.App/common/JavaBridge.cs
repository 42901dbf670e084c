namespace Kelvora.App.Common;

/// <summary>
/// The bridge to the Java side of the app's host: classes bound by their full name, their static
/// fields and methods, new objects, and the running activity. Calls are synchronous; a failure
/// on the Java side comes back as a <see cref="JavaException"/>.
/// </summary>
public interface IJavaBridge
{
    /// <summary>The class named <paramref name="name"/> (such as "android.content.Intent").</summary>
    IJavaClass Class(string name);

    /// <summary>The activity that hosts the app.</summary>
    IJavaObject CurrentActivity { get; }
}

/// <summary>A bound Java class.</summary>
public interface IJavaClass
{
    string Name { get; }

    /// <summary>A new object, made by the constructor that takes <paramref name="args"/>.</summary>
    IJavaObject New(params object?[] args);

    /// <summary>The value of the static field <paramref name="field"/>.</summary>
    T GetStatic<T>(string field);

    /// <summary>Calls the static method <paramref name="method"/> and returns its result.</summary>
    T CallStatic<T>(string method, params object?[] args);
}

/// <summary>A Java object.</summary>
public interface IJavaObject
{
    string ClassName { get; }

    /// <summary>Calls the method <paramref name="method"/>; its result, if any, is dropped.</summary>
    void Call(string method, params object?[] args);
}

/// <summary>An error raised on the Java side, such as an I/O failure or a class that is not there.</summary>
public sealed class JavaException(string javaClass, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The Java exception's class, such as "java.io.IOException".</summary>
    public string JavaClass { get; } = javaClass;

    public override string ToString() => $"{JavaClass}: {Message}";
}
