/*
 * Reads a whole file into a TextAsset whose name is the last segment of the resource path,
 * whichever extension matched.
 */
namespace Velocrag.Engine.Content;

/// <summary>Text files: .txt, .json, .csv, .md.</summary>
public sealed class TextAssetLoader : IResourceLoader
{
    public Type ResourceType => typeof(TextAsset);

    public IReadOnlyList<string> Extensions { get; } = [".txt", ".json", ".csv", ".md"];

    public object? Load(string filePath, string resourcePath) =>
        new TextAsset(Path.GetFileName(resourcePath), File.ReadAllText(filePath));
}
