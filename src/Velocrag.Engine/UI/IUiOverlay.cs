namespace Velocrag.Engine.UI;

/// <summary>
/// A component that draws over its object's whole subtree (after the children): carets, effect overlays.
/// Implemented by behaviours; drawn while the behaviour is enabled and its object active.
/// </summary>
public interface IUiOverlay
{
    void DrawOverlay(in UiDrawContext context);
}
