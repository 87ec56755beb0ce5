namespace Velocrag.Engine.UI;

/// <summary>Pointer events for widget components: the UI module looks for the handler on the object under the pointer, then up its parents.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over this object (or a child without a handler of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
