using System.Globalization;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>The fixture label: the day the sheet was opened, as " Fixture dd-MM-yyyy".</summary>
public sealed class date : Component
{
    private const string Key = "Fixture";

    public TextLabel? Date;
    private string time = "00-00-0000";
    public SceneObject? img;

    protected override void OnStart()
    {
        // Tests register a clock of their own; the app runs on the machine's.
        var clock = Runtime.Services.TryGet<TimeProvider>() ?? TimeProvider.System;
        // Invariant: Gregorian year and Latin digits whatever the user's regional format.
        var today = clock.GetLocalNow().ToString("dd-MM-yyyy", CultureInfo.InvariantCulture);
        var store = Runtime.Services.Get<SettingsStore>();
        store.SetString(Key, today);
        time = store.GetString(Key);
        Date!.Text = " Fixture " + time;
        Log.Info(store.GetString(Key));
    }

    public void img_() => img!.Show();
}
