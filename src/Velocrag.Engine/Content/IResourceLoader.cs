namespace Velocrag.Engine.Content;

/// <summary>Loads one kind of resource from a file. The store tries the loader's extensions in order.</summary>
public interface IResourceLoader
{
    Type ResourceType { get; }

    IReadOnlyList<string> Extensions { get; }

    /// <summary>Loads the file; returns null (after logging why) when it cannot.</summary>
    object? Load(string filePath, string resourcePath);
}
