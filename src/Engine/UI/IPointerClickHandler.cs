namespace CheckpointRush.Engine.UI;

/// <summary>Down and up on this object, with no drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
