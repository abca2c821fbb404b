namespace CheckpointRush.Engine.UI;

/// <summary>The pointer moved during a drag that began here.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
