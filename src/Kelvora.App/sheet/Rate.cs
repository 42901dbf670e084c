using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>A rating panel's toggle: the closed image or the open one, starting closed.</summary>
public sealed class Rate : Component
{
    /// <summary>Shown while the rating is closed.</summary>
    public Image? On;

    /// <summary>Shown while the rating is open.</summary>
    public Image? rating;

    /// <summary>0 while closed, 1 while open.</summary>
    public int index;

    protected override void OnStart() => close_rating();

    public void activate_rating()
    {
        index = 1;
        rating!.Owner.Show();
        On!.Owner.Hide();
    }

    public void close_rating()
    {
        index = 0;
        On!.Owner.Show();
        rating!.Owner.Hide();
    }
}
