using System.Numerics;

namespace Kelvora.Engine.Scenes;

/// <summary>Where an object's units live: world units seen through the camera, or canvas pixels.</summary>
public enum Space
{
    /// <summary>World units, y up, seen through the scene's camera.</summary>
    World,

    /// <summary>Canvas pixels, origin top-left, y down.</summary>
    Screen,
}

/// <summary>
/// A 2D transform: a local position (with depth z) and scale relative to the parent, and the
/// rectangle (size and pivot) that widgets and box colliders use. No rotation: nothing turns.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent => Object.Parent?.Transform;

    public Space Space => Object.Space;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            Object.MarkChanged();
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            Object.MarkChanged();
        }
    }

    /// <summary>The rectangle's size in local units (pixels for canvas objects).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Object.MarkChanged();
        }
    }

    /// <summary>Which point of the rectangle the position names: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            Object.MarkChanged();
        }
    }

    /// <summary>The scale from local units to the root's units (world units or canvas pixels).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The position in the root's space (world units or canvas pixels), depth included.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            if (parent is null) return _localPosition;
            var origin = parent.Position;
            var scale = parent.LossyScale;
            return new Vector3(origin.X + _localPosition.X * scale.X, origin.Y + _localPosition.Y * scale.Y, origin.Z + _localPosition.Z);
        }
        set
        {
            var parent = Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            var origin = parent.Position;
            var scale = parent.LossyScale;
            LocalPosition = new Vector3(
                scale.X == 0 ? 0 : (value.X - origin.X) / scale.X,
                scale.Y == 0 ? 0 : (value.Y - origin.Y) / scale.Y,
                value.Z - origin.Z);
        }
    }

    /// <summary>The scale from local units to canvas pixels: what a text's size is multiplied by when drawn.</summary>
    public Vector2 CanvasScale => Space == Space.Screen ? LossyScale : LossyScale * Object.Scene.Camera.PixelsPerUnit;

    /// <summary>The object's rectangle on the canvas, in canvas pixels (top-left origin).</summary>
    public CanvasRect CanvasRect
    {
        get
        {
            var position = Position;
            var scale = CanvasScale;
            var anchor = Space == Space.Screen
                ? new Vector2(position.X, position.Y)
                : Object.Scene.Camera.WorldToScreen(new Vector2(position.X, position.Y));
            float w = MathF.Abs(_size.X * scale.X), h = MathF.Abs(_size.Y * scale.Y);
            return new CanvasRect(anchor.X - _pivot.X * w, anchor.Y - _pivot.Y * h, w, h);
        }
    }
}

/// <summary>A rectangle in canvas pixels, origin top-left, y down.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
