namespace Velocrag.Tools.Levels;

/// <summary>Where the repository's resources are (found upward from the working folder).</summary>
public static class LevelPaths
{
    public static string ResourcesDir()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velocrag.slnx")))
        {
            dir = dir.Parent;
        }

        return dir == null ? Path.Combine("src", "Velocrag.Game", "Resources") : Path.Combine(dir.FullName, "src", "Velocrag.Game", "Resources");
    }
}
