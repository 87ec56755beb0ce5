using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// A rectangle or texture draw seen by <see cref="RecordingUiPainter"/>. <see cref="Texture"/> is null for a solid fill;
/// <see cref="Sliced"/> marks a 9-slice draw.
/// </summary>
public readonly record struct RecordedQuad(Texture? Texture, Rect Rect, Color Color, float Rotation, bool Sliced, Rect Uv, Rect Clip);
