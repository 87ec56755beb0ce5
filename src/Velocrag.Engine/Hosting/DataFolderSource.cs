namespace Velocrag.Engine.Hosting;

/// <summary>Where the data folder of <see cref="DataFolders"/> came from.</summary>
public enum DataFolderSource
{
    /// <summary>An explicit folder, such as a command-line option.</summary>
    Override,

    /// <summary>The environment variable the caller named.</summary>
    Environment,

    /// <summary>The platform's usual per-user folder.</summary>
    PlatformDefault,
}
