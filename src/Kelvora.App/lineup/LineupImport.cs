using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Lineups;

/// <summary>A line-up file from outside (dropped on the window, named on the command line) opened as a new line-up.</summary>
public static class LineupImport
{
    public const string Extension = ".kelvora";

    public static bool IsLineupFile(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Takes in the file's bytes (or why they could not be read): a line-up becomes a new one and
    /// the sheet shows it; anything else gets a message and changes nothing.
    /// </summary>
    public static void Receive(SceneRuntime runtime, string fileName, byte[]? bytes, string? readProblem)
    {
        var library = runtime.Services.Get<LineupLibrary>();
        string? problem = readProblem;
        if (bytes is not null && library.Import(bytes, fileName, out problem) is not null)
        {
            Tell(runtime, $"Opened \u201C{fileName}\u201D as a new line-up.");
            runtime.LoadScene(KelvoraScenes.TeamSheet);
            return;
        }
        Tell(runtime, $"\u201C{fileName}\u201D cannot be opened: {problem}. Nothing was changed.");
    }

    private static void Tell(SceneRuntime runtime, string message)
    {
        runtime.Log.Info(message);
        runtime.Services.TryGet<INotifier>()?.Show(message);
    }
}
