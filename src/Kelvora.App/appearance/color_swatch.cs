using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>A colour mixed from red, green, blue and opacity sliders, given to an image, a text or a list of images.</summary>
public sealed class color_swatch : Component
{
    public Image? image1;
    public Slider? Blue;
    public Slider? Green;
    public Slider? Red;
    public TextLabel? text;

    /// <summary>Read by <see cref="change_color"/> only: the texts and the listed images keep their own alpha.</summary>
    public Slider? Opacity;

    public List<Image?> img = new();

    public void change_color()
    {
        var mixed = new RgbaF(Red!.Value, Green!.Value, Blue!.Value, Opacity!.Value);
        image1!.Tint = mixed;
    }

    public void text_color()
    {
        float alpha = text!.Color.A;
        text.Color = new RgbaF(Red!.Value, Green!.Value, Blue!.Value, alpha);
    }

    public void img_color()
    {
        foreach (var image in img)
        {
            float alpha = image!.Tint.A;
            image.Tint = new RgbaF(Red!.Value, Green!.Value, Blue!.Value, alpha);
        }
    }
}
