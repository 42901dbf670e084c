using Kelvora.App.Common;
using Kelvora.App.Export;

namespace Kelvora.App.Tests.Export;

/// <summary>
/// The Java side as the export tests see it: the gallery class keeps the PNG files it is given
/// (or fails as told), the intent and address classes keep every call, and the activity keeps
/// the intents it is asked to start. <see cref="Calls"/> lists every call in order.
/// </summary>
internal sealed class FakeJavaBridge : IJavaBridge
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraStream = "android.intent.extra.STREAM";

    public FakeJavaBridge() => CurrentActivity = new FakeJavaObject("android.app.Activity", this);

    public List<string> Calls { get; } = new();
    public List<byte[]> Gallery { get; } = new();
    public string? GalleryPath { get; set; } = "/home/fan/Pictures/Kelvora/Kelvora 2026-12-23 14-05-09.png";
    public JavaException? GalleryFailure { get; set; }

    /// <summary>Holds every gallery call until it is set, as a slow disk would.</summary>
    public ManualResetEventSlim GalleryOpen { get; } = new(initialState: true);

    public IJavaObject CurrentActivity { get; }

    /// <summary>The intents the activity was asked to start.</summary>
    public IEnumerable<FakeJavaObject> Started =>
        ((FakeJavaObject)CurrentActivity).Received.Where(c => c.Method == "startActivity").Select(c => (FakeJavaObject)c.Args[0]!);

    public IJavaClass Class(string name)
    {
        Calls.Add($"class {name}");
        return new FakeClass(name, this);
    }

    private sealed class FakeClass(string name, FakeJavaBridge bridge) : IJavaClass
    {
        public string Name => name;

        public IJavaObject New(params object?[] args)
        {
            bridge.Calls.Add($"new {name}({args.Length} args)");
            return new FakeJavaObject(name, bridge);
        }

        public T GetStatic<T>(string field)
        {
            bridge.Calls.Add($"{name}.{field}");
            object value = (name, field) switch
            {
                (share.IntentClass, "ACTION_SEND") => ActionSend,
                (share.IntentClass, "EXTRA_STREAM") => ExtraStream,
                _ => throw new JavaException("java.lang.NoSuchFieldError", field),
            };
            return (T)value;
        }

        public T CallStatic<T>(string method, params object?[] args)
        {
            bridge.Calls.Add($"{name}.{method}");
            object? result = (name, method) switch
            {
                (take_photo.GalleryClass, take_photo.SaveMethod) => bridge.SaveToGallery((byte[])args[0]!),
                (share.UriClass, "parse") => new FakeJavaObject(share.UriClass, bridge) { Text = (string)args[0]! },
                _ => throw new JavaException("java.lang.NoSuchMethodError", method),
            };
            return (T)result!;
        }
    }

    private string? SaveToGallery(byte[] png)
    {
        GalleryOpen.Wait();
        if (GalleryFailure is { } failure) throw failure;
        lock (Gallery) Gallery.Add(png);
        return GalleryPath;
    }
}

internal sealed record JavaCall(string Method, object?[] Args);

internal sealed class FakeJavaObject(string className, FakeJavaBridge bridge) : IJavaObject
{
    public string ClassName => className;

    /// <summary>The address text, for an object that Uri.parse made.</summary>
    public string? Text { get; init; }

    public List<JavaCall> Received { get; } = new();

    public void Call(string method, params object?[] args)
    {
        bridge.Calls.Add($"{className}#{method}");
        Received.Add(new JavaCall(method, args));
    }
}
