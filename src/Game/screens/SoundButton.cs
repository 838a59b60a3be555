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

    private bool _shown;

    protected override void OnBegin()
    {
        GetBehaviour<UiButton>()?.AddListener(Clicked);
        Refresh();
    }

    // The switch may also change through another sound button (the pause screen's) while this one is hidden.
    protected override void OnUpdate()
    {
        if (SoundService.GetStateSound() != _shown) Refresh();
    }

    public void Refresh()
    {
        _shown = SoundService.GetStateSound();
        var image = GetBehaviour<UiImage>();
        if (image is null) return;
        SettingsMenu.ShowIcon(image, _shown ? SoundOnIcon : SoundOffIcon);
    }

    private void Clicked()
    {
        SettingsMenu.Instance?.SoundClicked();
        Refresh();
    }
}
