namespace CheckpointRush.Engine.UI;

/// <summary>The pointer that went down here was released (or a drag of another object took it over).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
