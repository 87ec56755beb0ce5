namespace Velocrag.Engine.UI;

/// <summary>Pointer events for widget components: the UI module looks for the handler on the object under the pointer, then up its parents.</summary>
public interface IPointerClickHandler
{
    /// <summary>The pointer went down and up over this object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
