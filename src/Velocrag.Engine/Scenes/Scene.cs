namespace Velocrag.Engine.Scenes;

/// <summary>A loaded scene: its build index and name.</summary>
public sealed class Scene(int buildIndex, string name)
{
    public int BuildIndex { get; } = buildIndex;

    public string Name { get; } = name;

    public override string ToString() => Name + " (" + BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
