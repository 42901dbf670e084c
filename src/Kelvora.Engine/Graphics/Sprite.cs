namespace Kelvora.Engine.Graphics;

/// <summary>A rectangle of a texture, with a pivot (0..1 of the rectangle, y up) and a scale.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float x, float y, float width, float height,
        float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite Whole(Texture texture, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f, string name = "") =>
        new(texture, 0, 0, texture.Width, texture.Height, pivotX, pivotY, pixelsPerUnit, name);

    public Texture Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public float PivotX { get; }
    public float PivotY { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }
}
