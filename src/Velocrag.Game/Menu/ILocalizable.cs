namespace Velocrag.Game.Menu;

/// <summary>A widget component that shows a localised text or image and refreshes it when the language changes.</summary>
public interface ILocalizable
{
    /// <summary>Localise the widget now, from the current table.</summary>
    void LoadKey();
}
