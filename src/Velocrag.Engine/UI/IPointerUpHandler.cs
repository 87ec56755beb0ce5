namespace Velocrag.Engine.UI;

/// <summary>Pointer events for widget components: the UI module looks for the handler on the object under the pointer, then up its parents.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down over this object was released (wherever it is now).</summary>
    void OnPointerUp(PointerEventData eventData);
}
