using Engine;
using Pellomar.Sound;

/// <summary>
/// The settings popup: the vibration button, whose active flag is the popup's visibility and whose icon
/// shows the vibration switch.
/// </summary>
public class SettingsMenu : Behaviour
{
    public const string VibrateOnIcon = "Images/icon-vibrate-on";
    public const string VibrateOffIcon = "Images/icon-vibrate-off";

    public static SettingsMenu? Instance;

    public SceneObject? VibrateButton;

    protected override void OnCreate() => Instance = this;

    protected override void OnBegin()
    {
        VibrateButton?.GetBehaviour<UiButton>()?.AddListener(() =>
        {
            SoundService.EnableOrDisableVibrate();
            RefreshVibrate();
        });
        RefreshVibrate();
    }

    public void ToggleMenu() => VibrateButton?.SetActive(!VibrateButton.ActiveSelf);

    public void RefreshVibrate()
    {
        var image = VibrateButton?.GetBehaviour<UiImage>();
        if (image is null) return;
        ShowIcon(image, SoundService.GetStateVibrate() ? VibrateOnIcon : VibrateOffIcon);
    }

    /// <summary>For a button to bind; the vibration button already flips the switch through its own listener.</summary>
    public void VibrateClicked()
    {
        SoundService.EnableOrDisableVibrate();
        RefreshVibrate();
    }

    public void SoundClicked() => SoundService.EnableOrDisableSound(null);

    /// <summary>Does nothing: the sound button keeps its own icon up to date (<see cref="SoundButton"/>).</summary>
    public void RefreshSound()
    {
    }

    /// <summary>Puts the packaged sprite on the image; a sprite that is not packaged leaves the image without one.</summary>
    public static void ShowIcon(UiImage image, string resourcePath)
    {
        image.shape = UiShape.Sprite;
        image.sprite = image.Runtime.Content.Exists(resourcePath, ".png") ? resourcePath : null;
    }
}
