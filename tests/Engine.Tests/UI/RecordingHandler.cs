/*
 * Test behaviour that turns the five pointer callbacks into journal lines through one shared
 * Write, so tests can assert the order of events as plain strings.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal as "Name:Event".</summary>
public sealed class RecordingHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Starts as a private list; assign the same list to several handlers to see their events in
    /// one order.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public PointerEventData? LastData { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Write("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Write("exit", eventData);

    private void Write(string what, PointerEventData data)
    {
        // Keeps the event object itself, not a copy, so a later change to it would show here.
        LastData = data;
        Journal.Add($"{Name}:{what}");
    }
}
