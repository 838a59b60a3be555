using Engine;
using Pellomar.Sound;

/// <summary>
/// A button that flips the vibration switch and shows it on its own image; the main menu's settings popup
/// is told, so its icon agrees.
/// </summary>
public class VibrateButton : Behaviour
{
    private bool _shown;

    protected override void OnBegin()
    {
        GetBehaviour<UiButton>()?.AddListener(Clicked);
        Refresh();
    }

    // The switch may also change elsewhere (the settings popup) while this button is hidden.
    protected override void OnUpdate()
    {
        if (SoundService.GetStateVibrate() != _shown) Refresh();
    }

    public void Refresh()
    {
        _shown = SoundService.GetStateVibrate();
        var image = GetBehaviour<UiImage>();
        if (image is not null) SettingsMenu.ShowIcon(image, _shown ? SettingsMenu.VibrateOnIcon : SettingsMenu.VibrateOffIcon);
    }

    private void Clicked()
    {
        SoundService.EnableOrDisableVibrate();
        Refresh();
        SettingsMenu.Instance?.RefreshVibrate();
    }
}
