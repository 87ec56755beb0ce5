namespace Velocrag.Engine.UI;

/// <summary>Pointer events for widget components: the UI module looks for the handler on the object under the pointer, then up its parents.</summary>
public interface IDragHandler
{
    /// <summary>The pointer that went down over this object moved while held.</summary>
    void OnDrag(PointerEventData eventData);
}
