using System.Numerics;
using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;

namespace Kelvora.App.Scenes;

/// <summary>
/// Pieces of the interface alone on a bare canvas, as the tests build them: `kelvora --scene
/// Piece.Import` shows one in the real window, to be looked at without the rest of the sheet.
/// </summary>
public static class PieceScenes
{
    /// <summary>The picture import: the address input, Load, Pick, the busy mark and the image the picture lands on.</summary>
    public const string Import = "Piece.Import";

    /// <summary>The no-ads offer: its pill, its panel with the video and the premium button it unlocks.</summary>
    public const string Offer = "Piece.Offer";

    public static void Register(SceneRuntime runtime)
    {
        runtime.Register(Import, scene => BuildImport(scene), typeof(ITextureLoader));
        runtime.Register(Offer, scene => BuildOffer(scene), typeof(IAdsSdk), typeof(SettingsStore), typeof(IPlatform));
    }

    public static ImportControls BuildImport(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        Ui.Panel(canvas, "Background", 0, 0, 1080, 1920, Theme.Night, 0).RaycastTarget = false;
        var panel = Ui.Group(canvas, "ImportPanel", 60, 1500, 960, ImportUi.PanelHeight);
        return ImportUi.Build(panel, canvas, new CanvasRect(100, 200, 880, 600), new Vector2(100, 850));
    }

    /// <param name="more">Adds to the canvas before the offer, so the offer stays on top.</param>
    public static (AdsOffer Offer, Engine.Widgets.Button Premium) BuildOffer(Scene scene, Action<SceneObject>? more = null)
    {
        var canvas = Ui.Canvas(scene);
        var premium = Ui.Button(canvas, "Premium", 40, 400, 400, 120, "Premium");
        more?.Invoke(canvas);
        return (AdsUi.BuildOffer(canvas, 40, 50, [premium]), premium);
    }
}
