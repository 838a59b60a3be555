namespace Engine;

/// <summary>A behaviour told of the events its object's animator raises, such as "OnFall".</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
