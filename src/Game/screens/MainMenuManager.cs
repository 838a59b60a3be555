using System.Globalization;
using Engine;
using Pellomar.Storage;

/// <summary>The main menu before a level: the level number, the money total and the settings button.</summary>
public class MainMenuManager : Behaviour
{
    public static MainMenuManager? Instance;

    public SceneObject? SettingsButton;
    public UiText? LevelText;
    public UiText? AmountMoneyText;

    protected override void OnCreate() => Instance = this;

    protected override void OnBegin()
    {
        DataState.CurrentLevel = PreferenceService.Get(Constants.CURRENT_LEVEL_KEY, 1);
        if (LevelText is not null) LevelText.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", DataState.CurrentLevel);
        if (AmountMoneyText is not null) AmountMoneyText.text = PreferenceService.Get(Constants.MONEY_AMOUNT_KEY, 0).ToString(CultureInfo.InvariantCulture);
        SettingsButton?.GetBehaviour<UiButton>()?.AddListener(SettingsClicked);
    }

    public void SettingsClicked() => SettingsMenu.Instance?.ToggleMenu();

    /// <summary>Back to this menu: the level scene that is running starts over.</summary>
    public void GoToMainMenu()
    {
        DataState.GameState = GameState.MAIN_MENU;
        Runtime.LoadScene(Runtime.SceneName);
    }
}
