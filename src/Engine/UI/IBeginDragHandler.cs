namespace CheckpointRush.Engine.UI;

/// <summary>The pointer moved past the drag threshold after going down here.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
