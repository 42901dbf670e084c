using Kelvora.Engine.Scenes;

namespace Kelvora.App.Export;

/// <summary>
/// Beside <see cref="Load_image"/>: copies the address typed into its input into its url before
/// a download, and shows the busy mark while downloads run.
/// </summary>
public sealed class ImageAddress : Component
{
    public Load_image? loader;
    public SceneObject? busy;

    /// <summary>Bound before <see cref="Load_image.load_photo"/>; an empty input keeps the address there is.</summary>
    public void Apply()
    {
        var typed = loader!.image!.Text.Trim();
        if (typed.Length > 0) loader.url = typed;
    }

    protected override void OnAfterFrame() => busy!.SetActive(loader!.Downloads > 0);
}
