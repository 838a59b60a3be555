using Engine;

/// <summary>
/// Where the main camera stands while the main menu is up: further back than in play, so that the menu
/// shows every team of the house. Play is untouched: the camera's follow offset is taken from its pose in
/// the house file (the camera is the first object there, so it begins first), and the intro flight carries
/// the camera from here to the start camera and on to the player's thief.
/// </summary>
public class MenuView : Behaviour
{
    protected override void OnBegin()
    {
        if (!DataState.IsMainMenu()) return;
        var camera = Runtime.MainCamera();
        if (camera is not null) camera.Transform.Position = Transform.Position;
    }
}
