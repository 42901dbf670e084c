namespace Kelvora.App.Lineups;

/// <summary>Asks the fan for a line-up file from outside (a friend's .kelvora file).</summary>
public interface ILineupFileChooser
{
    /// <summary>
    /// Shows a chooser of line-up files; the one chosen is opened through
    /// <see cref="LineupImport.Receive"/> on the scene thread, and a cancel does nothing.
    /// </summary>
    void Choose();
}
