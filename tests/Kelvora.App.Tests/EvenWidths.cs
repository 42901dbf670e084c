using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests;

/// <summary>Every character as wide as 0.6 of the size: a stand-in for the host's fonts.</summary>
internal sealed class EvenWidths : ITextMeasurer
{
    public float Width(FontRef font, float size, string text) => 0.6f * size * text.Length;
}
