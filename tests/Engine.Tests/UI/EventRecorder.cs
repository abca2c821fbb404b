/*
 * Test behaviours that turn the pointer callbacks they receive into lines of text, so a test can
 * compare the order of events with a list. They differ in the interfaces they implement, which
 * decides the events each one can take. Every callback appends the object's name and a short event
 * word to Log.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared log, as "name:event".</summary>
internal sealed class EventRecorder : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Starts as a private list. Assign one list to several recorders to see the order of events
    /// across objects.
    /// </summary>
    public List<string> Log = new();

    private void Add(string e) => Log.Add($"{Name}:{e}");

    public void OnPointerDown(PointerEventData eventData) => Add("down");
    public void OnPointerUp(PointerEventData eventData) => Add("up");
    public void OnPointerClick(PointerEventData eventData) => Add("click");
    public void OnBeginDrag(PointerEventData eventData) => Add("begin");
    public void OnDrag(PointerEventData eventData) => Add("drag");
    public void OnEndDrag(PointerEventData eventData) => Add("end");
}

/// <summary>Takes presses and clicks but no drags, like a button.</summary>
internal sealed class ClickRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Can be replaced by a list shared with other recorders, to show which object took a press.
    /// </summary>
    public List<string> Log = new();

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{Name}:click");
}

/// <summary>Logs enter and exit only.</summary>
internal sealed class HoverRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log = new();

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{Name}:exit");
}
