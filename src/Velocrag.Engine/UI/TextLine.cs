namespace Velocrag.Engine.UI;

/// <summary>One laid-out line of a text: its characters and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
