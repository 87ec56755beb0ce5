namespace Velocrag.Engine.UI;

/// <summary>Pointer events for widget components: the UI module looks for the handler on the object under the pointer, then up its parents.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer moved over this object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
