using Kelvora.App.Ads;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>
/// Switches between the seven team pages, one shown at a time; pages 4 and 6 also ask the ad
/// service for an interstitial advert, once the pages are set.
/// </summary>
public sealed class Formation : Component
{
    public SceneObject? team1;
    public SceneObject? team2;
    public SceneObject? team3;
    public SceneObject? team4;
    public SceneObject? team5;
    public SceneObject? team6;
    public SceneObject? team7;
    private VireoAds_? Ad;

    protected override void OnStart()
    {
        // The other pages keep what the scene gives them until the first switch.
        team1!.Show();
        Ad = Scene.FindComponent<VireoAds_>();
    }

    public void team_1() => ShowOnly(1);

    public void team_2() => ShowOnly(2);

    public void team_3() => ShowOnly(3);

    public void team_4()
    {
        ShowOnly(4);
        AdService.ShowAd();
    }

    public void team_5() => ShowOnly(5);

    public void team_6()
    {
        ShowOnly(6);
        AdService.ShowAd();
    }

    public void team_7() => ShowOnly(7);

    private VireoAds_ AdService =>
        Ad ?? throw new InvalidOperationException("the scene has no VireoAds_ component, so no advert is shown");

    // Page by page from the first, so an unwired page stops the switch right there.
    private void ShowOnly(int page)
    {
        SceneObject?[] pages = [team1, team2, team3, team4, team5, team6, team7];
        for (int i = 0; i < pages.Length; i++)
            (pages[i] ?? throw new NullReferenceException($"team{i + 1} is not wired")).SetActive(i + 1 == page);
    }
}
