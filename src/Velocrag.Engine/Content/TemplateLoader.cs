/*
 * Reads the whole template file and hands its text to Template.Parse, with a label naming both
 * resource path and disk file for messages.
 */
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Content;

/// <summary>Loads object-tree templates from JSON files.</summary>
public sealed class TemplateLoader(ComponentRegistry registry, DebugLog log) : IResourceLoader
{
    public Type ResourceType => typeof(Template);

    public IReadOnlyList<string> Extensions { get; } = [".json"];

    public object? Load(string filePath, string resourcePath) =>
        Template.Parse(File.ReadAllText(filePath), resourcePath + " (" + filePath + ")", registry, log);
}
