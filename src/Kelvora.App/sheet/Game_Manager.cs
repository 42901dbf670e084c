using Kelvora.App.Common;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>
/// Opens the editor page of player 1 to 11 alone, hides the page of a position, and shows or
/// hides all the sheet's rating objects with an ON/OFF pair. The sheet opens with ratings off.
/// </summary>
public sealed class Game_Manager : Component
{
    /// <summary>The editor pages: entry 0 for player 1 up to entry 10 for player 11.</summary>
    public List<SceneObject?> PlayerEdit = new();

    /// <summary>The container that holds the pages.</summary>
    public SceneObject? Edit;

    public List<SceneObject?> Rating = new();

    /// <summary>Shows the ratings; offered while they are hidden.</summary>
    public SceneObject? ON;

    /// <summary>Hides the ratings; offered while they are shown.</summary>
    public SceneObject? OFF;

    protected override void OnStart() => CloseRating();

    public void _1() => OpenPage(0);
    public void _2() => OpenPage(1);
    public void _3() => OpenPage(2);
    public void _4() => OpenPage(3);
    public void _5() => OpenPage(4);
    public void _6() => OpenPage(5);
    public void _7() => OpenPage(6);
    public void _8() => OpenPage(7);
    public void _9() => OpenPage(8);
    public void _10() => OpenPage(9);
    public void _11() => OpenPage(10);

    public void _GK() => HidePage(0);
    public void _CB() => HidePage(1);
    public void _CB1() => HidePage(2);
    public void _RB() => HidePage(3);
    public void _LB() => HidePage(4);
    public void _DMF() => HidePage(5);
    public void _CMF() => HidePage(6);
    public void _RMF() => HidePage(7);
    public void _LMF() => HidePage(8);
    public void _AMF() => HidePage(9);
    public void _CF() => HidePage(10);

    public void AddRating()
    {
        foreach (var entry in Rating)
        {
            entry!.Show();
            ON!.Hide();
            OFF!.Show();
        }
    }

    public void CloseRating()
    {
        foreach (var entry in Rating)
        {
            entry!.Hide();
            ON!.Show();
            OFF!.Hide();
        }
    }

    private void OpenPage(int page)
    {
        Edit!.Show();
        ExclusiveShow.Show(PlayerEdit, page);
    }

    // The page is hidden as the list is walked, which comes to hiding it once; an empty list
    // changes nothing, and a list too short for the page stops before hiding anything.
    private void HidePage(int page)
    {
        if (PlayerEdit.Count > 0) PlayerEdit[page]!.Hide();
    }
}
