using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Fixed colours for one text and one image at the press of a swatch, and a way to make the
/// image transparent. The scene binds each operation to the swatch showing the colour it gives,
/// so <see cref="img_white"/> sits on the red swatch, <see cref="img_red"/> on the white one and
/// <see cref="change_color_orange"/> on the yellow one.
/// </summary>
public sealed class color_picker : Component
{
    public static readonly RgbaF Purple = new Rgba8(86, 0, 191, 255).ToRgbaF();
    public static readonly RgbaF Green = new(0, 1, 0, 1);
    public static readonly RgbaF White = new(1, 1, 1, 1);
    public static readonly RgbaF Yellow = new(1, 235 / 255f, 4 / 255f, 1);
    public static readonly RgbaF Blue = new(0, 0, 1, 1);
    public static readonly RgbaF Black = new(0, 0, 0, 1);
    public static readonly RgbaF Red = new(1, 0, 0, 1);

    public TextLabel? input_text;
    public Image? img;

    /// <summary>The colour the image turns transparent in; its alpha is worked by <see cref="opacity"/>.</summary>
    public RgbaF img_opacity;

    public void change_color() => input_text!.Color = Purple;

    public void change_color_green() => input_text!.Color = Green;

    public void change_color_white() => input_text!.Color = White;

    public void change_color_yellow() => input_text!.Color = Yellow;

    public void change_color_blue() => input_text!.Color = Blue;

    public void change_color_black() => input_text!.Color = Black;

    public void change_color_orange() => input_text!.Color = Yellow;

    public void img_white() => img!.Tint = Red;

    public void img_red() => img!.Tint = White;

    public void img_black() => img!.Tint = Black;

    /// <summary>
    /// Fades the image out in 100 rounds within this one call, from alpha 0.99 down in steps of
    /// 0.01 in single precision; only the last round is ever drawn, at alpha 6.7055225e-07.
    /// </summary>
    public void opacity()
    {
        img_opacity = img_opacity.WithAlpha(0.99f);
        for (int round = 0; round < 100; round++)
        {
            img!.Tint = img_opacity;
            if (round < 99) img_opacity = img_opacity.WithAlpha(img_opacity.A - 0.01f);
        }
    }
}
