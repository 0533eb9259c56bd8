namespace Game.Scripts.Cutscenes;

/// <summary>A scene object that answers a tap aimed at it from a distance (a ray from the camera through the pointer).</summary>
public interface IClickable
{
    void Click();
}
