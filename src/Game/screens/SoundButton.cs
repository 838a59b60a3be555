using Engine;
using Pellomar.Sound;

/// <summary>
/// A button that flips the sound switch through the settings popup and shows the switch on its own
/// image, since the popup keeps no sound icon.
/// </summary>
public class SoundButton : Behaviour
{
    public const string SoundOnIcon = "Images/icon-sound-on";
    public const string SoundOffIcon = "Images/icon-sound-off";

    protected override void OnBegin()
    {
        GetBehaviour<UiButton>()?.AddListener(Clicked);
        Refresh();
    }

    public void Refresh()
    {
        var image = GetBehaviour<UiImage>();
        if (image is null) return;
        SettingsMenu.ShowIcon(image, SoundService.GetStateSound() ? SoundOnIcon : SoundOffIcon);
    }

    private void Clicked()
    {
        SettingsMenu.Instance?.SoundClicked();
        Refresh();
    }
}
