namespace Kelvora.Engine.Graphics;

/// <summary>
/// A font the host resolves: one of its six slots. The engine only passes it along.
/// </summary>
public sealed record FontRef(int Slot, string Name)
{
    public const int SlotCount = 6;

    public static readonly FontRef Default = new(0, "Sans Bold");
}
