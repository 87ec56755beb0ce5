namespace Velocrag.Engine.Content;

/// <summary>A text resource (language files, recordings, any text).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;
}
