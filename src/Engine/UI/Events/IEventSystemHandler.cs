namespace Engine.UI;

/// <summary>
/// Marks a component that receives UI events. Events go to the nearest object, from the hit object upwards, that
/// has an active component implementing the event's interface; every such component on that object receives it.
/// </summary>
public interface IEventSystemHandler;
