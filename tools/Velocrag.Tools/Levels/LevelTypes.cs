/*
 * Strips a level's node tree, in place, of components whose type name is not found by reflection
 * in the game or engine assembly, noting each removal on standard error.
 */
namespace Velocrag.Tools.Levels;

/// <summary>Drops components whose types the game does not have (yet), so a level always loads.</summary>
public static class LevelTypes
{
    /// <summary>
    /// Holds simple names without namespaces, from both assemblies, of every type and not only of
    /// components.
    /// </summary>
    private static readonly HashSet<string> Known = [.. typeof(Velocrag.Game.GameSetup).Assembly.GetTypes().Select(t => t.Name),
        .. typeof(Velocrag.Engine.Core.Component).Assembly.GetTypes().Select(t => t.Name)];

    public static bool Has(string type) => Known.Contains(type);

    public static LevelNode KeepKnown(LevelNode node)
    {
        node.Components.RemoveAll(c =>
        {
            if (Has(c.Type))
            {
                return false;
            }

            Console.Error.WriteLine("note: no component type " + c.Type + " in the game yet; \"" + node.Name + "\" goes without it");
            return true;
        });
        foreach (var child in node.Children)
        {
            KeepKnown(child);
        }

        return node;
    }
}
