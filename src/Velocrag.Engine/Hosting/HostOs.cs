namespace Velocrag.Engine.Hosting;

/// <summary>The desktop systems whose folder conventions <see cref="DataFolders"/> knows.</summary>
internal enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
