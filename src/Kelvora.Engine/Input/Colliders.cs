using System.Numerics;
using Kelvora.Engine.Scenes;

namespace Kelvora.Engine.Input;

/// <summary>A 2D collider in world units, found by <see cref="Physics2D.OverlapPoint"/>.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    public abstract bool Contains(Vector2 worldPoint);

    protected Vector2 Centre
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        }
    }
}

/// <summary>A box centred on the object (plus offset), of <see cref="Size"/> local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool Contains(Vector2 worldPoint)
    {
        var c = Centre;
        var s = Transform.LossyScale;
        float hw = MathF.Abs(Size.X * s.X) / 2, hh = MathF.Abs(Size.Y * s.Y) / 2;
        return MathF.Abs(worldPoint.X - c.X) <= hw && MathF.Abs(worldPoint.Y - c.Y) <= hh;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool Contains(Vector2 worldPoint)
    {
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return Vector2.DistanceSquared(worldPoint, Centre) <= r * r;
    }
}

public static class Physics2D
{
    /// <summary>
    /// The one collider at a world point: of the shown, enabled colliders that contain it, the
    /// topmost (last in draw order); null when there is none.
    /// </summary>
    public static Collider2D? OverlapPoint(Scene scene, Vector2 worldPoint)
    {
        var order = scene.TreeOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy || obj.Space != Space.World) continue;
            // An index loop: a foreach over the read-only list would box its enumerator every call.
            var components = obj.Components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is Collider2D { Enabled: true } collider && collider.Contains(worldPoint)) return collider;
        }
        return null;
    }
}

/// <summary>Told when the primary button goes down on the object's collider.</summary>
public interface IPointerPressHandler
{
    void OnPointerPressed();
}

/// <summary>Told when the primary button is released after it went down on the object's collider.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerReleased();
}

/// <summary>Told, on an interface image, each frame the pointer drags it.</summary>
public interface IDragHandler
{
    void OnDrag(Vector2 pointer);
}

/// <summary>Told of wheel steps over the object or any of its children.</summary>
public interface IScrollHandler
{
    void OnScroll(float steps);
}
