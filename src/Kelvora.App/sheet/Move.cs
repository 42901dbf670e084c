using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>Places an interface image by dragging: the image's pivot goes where the pointer is, with no grab offset.</summary>
public sealed class Move : Component, IDragHandler
{
    private Image? i;

    protected override void OnStart() => i = Owner.GetComponent<Image>();

    void IDragHandler.OnDrag(Vector2 pointer) => i!.Transform.Position = new Vector3(pointer.X, pointer.Y, 0);
}
