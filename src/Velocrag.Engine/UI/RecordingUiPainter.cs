using System.Numerics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// Headless painter that keeps what the last frame drew, so tests can read the screen: texts with their rectangles,
/// fills and textures with their tints, in draw order. Measures text like <see cref="NullUiPainter"/>.
/// Draws outside the current clip are still recorded, with the clip they were made under.
/// </summary>
public sealed class RecordingUiPainter : IUiPainter
{
    private readonly List<RecordedText> _texts = new();
    private readonly List<RecordedQuad> _quads = new();
    private readonly List<Rect> _clips = new();
    private Rect _screen;

    public IReadOnlyList<RecordedText> Texts => _texts;

    public IReadOnlyList<RecordedQuad> Quads => _quads;

    /// <summary>Frames begun so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Clip pushes not yet popped (0 after a well-formed frame).</summary>
    public int ClipDepth => _clips.Count;

    public void BeginFrame(Vector2 screenSize)
    {
        _texts.Clear();
        _quads.Clear();
        _clips.Clear();
        _screen = new Rect(0f, 0f, screenSize.X, screenSize.Y);
        Frames++;
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f, float rotation = 0f, Vector2 pivot = default) =>
        _quads.Add(new RecordedQuad(null, rect, color, rotation, false, Rect.Unit, CurrentClip));

    public void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint, float rotation = 0f, Vector2 pivot = default) =>
        _quads.Add(new RecordedQuad(texture, dest, tint, rotation, false, uv, CurrentClip));

    public void DrawSliced(Texture texture, Rect dest, SliceBorder border, float borderScale, Color tint, float rotation = 0f, Vector2 pivot = default) =>
        _quads.Add(new RecordedQuad(texture, dest, tint, rotation, true, Rect.Unit, CurrentClip));

    public void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment, bool wrap, bool bold) =>
        _texts.Add(new RecordedText(text, rect, fontSize, color, alignment, bold, CurrentClip));

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => TextLayout.Approximate(text, fontSize, bold);

    public void PushClip(Rect rect) => _clips.Add(_clips.Count == 0 ? rect.Intersect(_screen) : rect.Intersect(_clips[^1]));

    public void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.RemoveAt(_clips.Count - 1);
        }
    }

    /// <summary>The first recorded text equal to <paramref name="text"/>, or null.</summary>
    public RecordedText? FindText(string text)
    {
        foreach (var t in _texts)
        {
            if (string.Equals(t.Text, text, StringComparison.Ordinal))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Whether some recorded text contains <paramref name="fragment"/> (ordinal).</summary>
    public bool ContainsText(string fragment)
    {
        foreach (var t in _texts)
        {
            if (t.Text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws of the texture with this resource path, in draw order.</summary>
    public List<RecordedQuad> QuadsOf(string texturePath)
    {
        var list = new List<RecordedQuad>();
        foreach (var q in _quads)
        {
            if (q.Texture != null && string.Equals(q.Texture.Path, texturePath, StringComparison.Ordinal))
            {
                list.Add(q);
            }
        }

        return list;
    }

    private Rect CurrentClip => _clips.Count == 0 ? _screen : _clips[^1];
}
