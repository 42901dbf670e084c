using Kelvora.App.Common;
using Kelvora.App.Export;

namespace Kelvora.Desktop.Export;

/// <summary>
/// The Java side on the desktop: the few classes the app calls, each a small stand-in with the
/// same names, and an activity that hands shared pictures to the desktop. Anything else fails
/// as it would on the Java side, with a <see cref="JavaException"/>.
/// </summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    private readonly Dictionary<string, IJavaClass> _classes;

    public DesktopJavaBridge(DesktopGallery gallery, IJavaObject activity)
    {
        _classes = new Dictionary<string, IJavaClass>(StringComparer.Ordinal)
        {
            [take_photo.GalleryClass] = new GalleryClass(gallery),
            [share.IntentClass] = new IntentClass(),
            [share.UriClass] = new UriClass(),
        };
        CurrentActivity = activity;
    }

    public IJavaObject CurrentActivity { get; }

    public IJavaClass Class(string name) =>
        _classes.TryGetValue(name, out var found) ? found : throw new JavaException("java.lang.ClassNotFoundException", name);

    internal static JavaException NoSuchMethod(string className, string method, object?[] args) =>
        new("java.lang.NoSuchMethodError", $"{className}.{method}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");

    internal static T As<T>(object? value, string what) =>
        value is T typed ? typed
        : value is null && default(T) is null ? default!
        : throw new JavaException("java.lang.ClassCastException", $"{what} is a {value?.GetType().Name ?? "null"}, not a {typeof(T).Name}");

    /// <summary>"com.quillform.android.ActivityControl": saveImageToGallery(byte[]) stores the PNG and returns its path.</summary>
    private sealed class GalleryClass(DesktopGallery gallery) : IJavaClass
    {
        public string Name => take_photo.GalleryClass;

        public IJavaObject New(params object?[] args) => throw NoSuchMethod(Name, "<init>", args);

        public T GetStatic<T>(string field) => throw new JavaException("java.lang.NoSuchFieldError", $"{Name}.{field}");

        public T CallStatic<T>(string method, params object?[] args)
        {
            if (method != take_photo.SaveMethod || args is not [byte[] png]) throw NoSuchMethod(Name, method, args);
            try
            {
                return As<T>(gallery.Save(png), $"{Name}.{method}'s result");
            }
            catch (IOException e)
            {
                throw new JavaException("java.io.IOException", e.Message, e);
            }
        }
    }

    /// <summary>"android.content.Intent": new Intent() and the two constants the share uses.</summary>
    private sealed class IntentClass : IJavaClass
    {
        public string Name => share.IntentClass;

        public IJavaObject New(params object?[] args) => args.Length == 0 ? new DesktopIntent() : throw NoSuchMethod(Name, "<init>", args);

        public T GetStatic<T>(string field) => field switch
        {
            "ACTION_SEND" => As<T>(DesktopIntent.ActionSend, field),
            "EXTRA_STREAM" => As<T>(DesktopIntent.ExtraStream, field),
            _ => throw new JavaException("java.lang.NoSuchFieldError", $"{Name}.{field}"),
        };

        public T CallStatic<T>(string method, params object?[] args) => throw NoSuchMethod(Name, method, args);
    }

    /// <summary>"android.net.Uri": parse(String), which takes any text as an address.</summary>
    private sealed class UriClass : IJavaClass
    {
        public string Name => share.UriClass;

        public IJavaObject New(params object?[] args) => throw NoSuchMethod(Name, "<init>", args);

        public T GetStatic<T>(string field) => throw new JavaException("java.lang.NoSuchFieldError", $"{Name}.{field}");

        public T CallStatic<T>(string method, params object?[] args) =>
            method == "parse" && args is [string text] ? As<T>(new DesktopUri(text), "Uri.parse's result") : throw NoSuchMethod(Name, method, args);
    }
}

/// <summary>An intent as the share builds it: an action, a type and extras by key.</summary>
public sealed class DesktopIntent : IJavaObject
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraStream = "android.intent.extra.STREAM";

    private readonly Dictionary<string, object?> _extras = new(StringComparer.Ordinal);

    public string ClassName => share.IntentClass;
    public string? Action { get; private set; }
    public string? Type { get; private set; }
    public IReadOnlyDictionary<string, object?> Extras => _extras;

    public void Call(string method, params object?[] args)
    {
        switch (method, args)
        {
            case ("setAction", [string action]):
                Action = action;
                break;
            case ("setType", [string type]):
                Type = type;
                break;
            case ("putExtra", [string key, var value]):
                _extras[key] = value;
                break;
            default:
                throw DesktopJavaBridge.NoSuchMethod(ClassName, method, args);
        }
    }

    public override string ToString() => $"Intent {{ act={Action} typ={Type} extras={string.Join(",", _extras.Keys)} }}";
}

/// <summary>An address as parsed: the text, and the local file it names when it is a file address.</summary>
public sealed class DesktopUri(string text) : IJavaObject
{
    public string ClassName => share.UriClass;
    public string Text { get; } = text;

    /// <summary>The local path of a "file:" address, or null.</summary>
    public string? LocalPath => Uri.TryCreate(Text, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;

    public void Call(string method, params object?[] args) => throw DesktopJavaBridge.NoSuchMethod(ClassName, method, args);

    public override string ToString() => Text;
}
