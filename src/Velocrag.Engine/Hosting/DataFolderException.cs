namespace Velocrag.Engine.Hosting;

/// <summary>The data folder cannot be decided: an empty override, or no absolute home folder to put it under.</summary>
public sealed class DataFolderException(string message) : Exception(message);
