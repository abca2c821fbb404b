namespace CheckpointRush.Engine.UI;

/// <summary>The pointer was released at the end of a drag that began here.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
