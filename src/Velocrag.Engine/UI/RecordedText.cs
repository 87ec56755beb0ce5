using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>A text draw seen by <see cref="RecordingUiPainter"/>: the string, its rectangle in screen pixels, size and colour.</summary>
public readonly record struct RecordedText(string Text, Rect Rect, float FontSize, Color Color, TextAlignment Alignment, bool Bold, Rect Clip);
