using Kelvora.App.Common;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>
/// Shows one sheet of a grid at a time. The arrow buttons step round and round, so a keyboard
/// user reaches every sheet from either arrow; the wheel over the grid steps and stops at the ends.
/// </summary>
public sealed class Pager : Component, IScrollHandler
{
    public List<SceneObject?> Sheets = new();

    /// <summary>Says which sheet shows, as "2 / 3".</summary>
    public TextLabel? Position;

    private int _shown;

    public int Shown => _shown;

    protected override void OnStart() => ShowSheet(0);

    public void Next() => ShowSheet((_shown + 1) % Sheets.Count);

    public void Previous() => ShowSheet((_shown + Sheets.Count - 1) % Sheets.Count);

    // A positive step scrolls up, towards the first sheet.
    public void OnScroll(float steps) => ShowSheet(Math.Clamp(_shown + (steps > 0 ? -1 : 1), 0, Sheets.Count - 1));

    private void ShowSheet(int sheet)
    {
        ExclusiveShow.Show(Sheets, sheet);
        _shown = sheet;
        Position!.Text = $"{sheet + 1} / {Sheets.Count}";
    }
}
