/*
 * Drives the menu, settings and sound behaviours through a small scene written to a temporary
 * content directory, with a real preference store beside it. The constructor builds files, store,
 * runtime and host in that order; a test then stores any preferences it needs and calls Open,
 * which loads the scene and runs a frame. Input goes in through Tap or by calling the behaviours
 * directly, and results are read from labels, icons and the stored switches. Dispose resets the
 * static game state and removes the directory.
 */
using System.Numerics;
using Engine;
using Pellomar.Sound;
using Pellomar.Storage;

namespace Game.Tests.screens;

/// <summary>
/// A level scene's main menu loaded from a scene file: the level and money labels, the settings button,
/// the settings popup (the vibration button, hidden at first) and a sound button, over the shipped icons.
/// </summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Behaviours refer to other objects by id, such as "vibrate" in SettingsMenu. The vibration
    /// button starts inactive and hangs under the canvas, not under the menu, while SettingsMenu
    /// sits on an active object of its own.
    /// </summary>
    private const string Scene = """
    {
      "objects": [
        { "id": "canvas", "name": "Canvas", "behaviours": [ { "type": "UiCanvas" } ],
          "children": [
            { "id": "menu", "name": "MainMenu",
              "behaviours": [ { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
                              { "type": "MainMenuManager", "SettingsButton": "settings", "LevelText": "level", "AmountMoneyText": "money" } ],
              "children": [
                { "id": "level", "name": "Level", "behaviours": [ { "type": "UiRect", "anchoredPosition": [0, -300] }, { "type": "UiText", "text": "" } ] },
                { "id": "money", "name": "Money", "behaviours": [ { "type": "UiRect", "anchoredPosition": [0, -200] }, { "type": "UiText", "text": "" } ] },
                { "id": "settings", "name": "Settings",
                  "behaviours": [ { "type": "UiRect", "anchoredPosition": [200, -400], "size": [80, 80] }, { "type": "UiImage" }, { "type": "UiButton" } ] },
                { "id": "sound", "name": "Sound",
                  "behaviours": [ { "type": "UiRect", "anchoredPosition": [-200, -400], "size": [80, 80] }, { "type": "UiImage" }, { "type": "UiButton" }, { "type": "SoundButton" } ] }
              ] },
            { "id": "vibrate", "name": "Vibrate", "active": false,
              "behaviours": [ { "type": "UiRect", "anchoredPosition": [200, -300], "size": [80, 80] }, { "type": "UiImage" }, { "type": "UiButton" }, { "type": "SettingsMenuItem" } ] }
          ] },
        { "id": "settingsMenu", "name": "SettingsMenu", "behaviours": [ { "type": "SettingsMenu", "VibrateButton": "vibrate" } ] }
      ]
    }
    """;

    /// <summary>
    /// The random part gives each test instance its own directory, so stored preferences cannot
    /// leak from one test into another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hb-menu-" + Guid.NewGuid().ToString("N"));
    private readonly PreferenceStore _store;
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;

    public MainMenuTests()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The scene is saved as Level4 while the stored level differs, so the tests can tell the
        // scene's name from the level number shown.
        File.WriteAllText(Path.Combine(content, "scenes", "Level4.json"), Scene);
        CopyShippedIcons(Path.Combine(content, "Images"));
        _store = PreferenceStore.Open(Path.Combine(_root, "data"));
        DataState.GameState = GameState.MAIN_MENU;
        // DataState is static and may hold values from an earlier test, so both fields are set
        // before the runtime is built.
        DataState.CurrentLevel = 1;
        _runtime = new Runtime(new RuntimeOptions { Content = new ContentStore(content), Seed = 1, Preferences = _store });
        _host = new HeadlessHost(_runtime);
    }

    public void Dispose()
    {
        DataState.GameState = GameState.MAIN_MENU;
        try
        {
            // An IOException, for example from a file still in use, is swallowed so that failed
            // cleanup does not fail the test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The shipped icons are copied instead of used in place, because one test deletes them.
    /// </summary>
    private static void CopyShippedIcons(string into)
    {
        Directory.CreateDirectory(into);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Images"), "*.png"))
        {
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Preferences must be stored before this call if the menu is to show them from the start. The
    /// extra frame lets the loaded scene run once before anything is checked.
    /// </summary>
    private void Open()
    {
        _runtime.LoadSceneNow("Level4");
        _host.Step();
    }

    /// <summary>
    /// These look the objects up on each use, so after a scene reload they give the new ones. A
    /// test that needs the old menu must keep its own reference.
    /// </summary>
    private MainMenuManager Menu => MainMenuManager.Instance!;
    private SceneObject VibrateButton => SettingsMenu.Instance!.VibrateButton!;
    private UiImage VibrateIcon => VibrateButton.GetBehaviour<UiImage>()!;
    private UiImage SoundIcon => _runtime.FindObject("Sound")!.GetBehaviour<UiImage>()!;

    /// <summary>A tap as the player makes it on the element: down in one frame, up in the next.</summary>
    private void Tap(SceneObject element)
    {
        var at = element.GetBehaviour<UiRect>()!.PivotPoint;
        // BeforeFrame applies the input ahead of the frame that Step runs. Press and release need
        // a frame each, and the hook is cleared at the end so that later steps do not repeat the
        // release.
        _host.BeforeFrame = r => r.Input.PressPointer(at);
        _host.Step();
        _host.BeforeFrame = r => r.Input.ReleasePointer(at);
        _host.Step();
        _host.BeforeFrame = null;
    }

    [Fact]
    public void A_fresh_install_shows_level_1_no_money_and_both_switches_on()
    {
        Open();

        Assert.Equal("LEVEL 1", Menu.LevelText!.text);
        Assert.Equal("0", Menu.AmountMoneyText!.text);
        Assert.Equal(1, DataState.CurrentLevel);
        Assert.Equal((UiShape.Sprite, "Images/icon-vibrate-on"), (VibrateIcon.shape, VibrateIcon.sprite));
        Assert.Equal((UiShape.Sprite, "Images/icon-sound-on"), (SoundIcon.shape, SoundIcon.sprite));
        // The scene gives SettingsMenuItem no references, so it must have found the image and
        // transform on its own object.
        Assert.Same(VibrateIcon, VibrateButton.GetBehaviour<SettingsMenuItem>()!.ImageItem);
        Assert.Same(VibrateButton.Transform, VibrateButton.GetBehaviour<SettingsMenuItem>()!.TransformItem);
    }

    [Fact]
    public void The_stored_level_money_and_switches_are_what_the_menu_shows()
    {
        // Twelve is neither the level set in the constructor nor the one in the scene's name, so
        // the label can only pass by showing the stored value.
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, 12);
        PreferenceService.Set(Constants.MONEY_AMOUNT_KEY, 123456);
        SoundService.SetStateVibrate(false);
        SoundService.SetStateSound(false);
        Open();

        Assert.Equal("LEVEL 12", Menu.LevelText!.text);
        Assert.Equal("123456", Menu.AmountMoneyText!.text);
        Assert.Equal(12, DataState.CurrentLevel);
        Assert.Equal("Images/icon-vibrate-off", VibrateIcon.sprite);
        Assert.Equal("Images/icon-sound-off", SoundIcon.sprite);
    }

    [Fact]
    public void Each_settings_tap_shows_or_hides_the_popup_so_two_leave_it_as_it_was()
    {
        Open();
        var settings = _runtime.FindObject("Settings")!;
        // The popup must start hidden, or the two taps would prove the opposite order.
        Assert.False(VibrateButton.ActiveSelf);

        Tap(settings);
        Assert.True(VibrateButton.ActiveSelf);
        Tap(settings);
        Assert.False(VibrateButton.ActiveSelf);
    }

    [Fact]
    public void One_vibration_tap_flips_the_stored_switch_once_and_the_icon_in_the_same_frame()
    {
        Open();
        // The popup is opened by a direct call, as the tap on the settings button has its own
        // test. The button must be active before it can be tapped.
        Menu.SettingsClicked();
        _host.Step();

        Tap(VibrateButton);
        Assert.False(SoundService.GetStateVibrate());
        Assert.Equal("Images/icon-vibrate-off", VibrateIcon.sprite);
        // Written at the end of that frame, so a restart finds it.
        Assert.Equal(0, PreferenceStore.Open(Path.Combine(_root, "data")).GetInt(SoundService.VIBRATE_KEY, 1));

        Tap(VibrateButton);
        Assert.True(SoundService.GetStateVibrate());
        Assert.Equal("Images/icon-vibrate-on", VibrateIcon.sprite);
        // Sound must still be on, which shows that the two switches are stored apart.
        Assert.True(SoundService.GetStateSound());
    }

    [Fact]
    public void Vibrate_clicked_from_another_binding_flips_the_switch_and_refreshes_the_icon()
    {
        Open();
        // The popup has not been opened, so the icon must be refreshed even while its object is
        // inactive.
        SettingsMenu.Instance!.VibrateClicked();
        Assert.False(SoundService.GetStateVibrate());
        Assert.Equal("Images/icon-vibrate-off", VibrateIcon.sprite);
    }

    [Fact]
    public void The_sound_button_flips_the_sound_switch_and_shows_it_on_its_own_icon()
    {
        Open();
        var sound = _runtime.FindObject("Sound")!;

        Tap(sound);
        Assert.False(SoundService.GetStateSound());
        Assert.Equal("Images/icon-sound-off", SoundIcon.sprite);
        // The vibration switch and its icon must not follow the sound button.
        Assert.True(SoundService.GetStateVibrate());
        Assert.Equal("Images/icon-vibrate-on", VibrateIcon.sprite);

        Tap(sound);
        Assert.True(SoundService.GetStateSound());
        Assert.Equal("Images/icon-sound-on", SoundIcon.sprite);
    }

    [Fact]
    public void Going_to_the_main_menu_reloads_the_same_level_scene_in_the_menu_state()
    {
        Open();
        var before = Menu;
        DataState.GameState = GameState.IN_GAME;
        // The stored level now differs from the one in memory, so the reloaded label shows whether
        // it was read again.
        PreferenceService.Set(Constants.CURRENT_LEVEL_KEY, 5);

        before.GoToMainMenu();
        // The state changes within the call itself, while the reloaded scene is checked only after
        // the next frame.
        Assert.Equal(GameState.MAIN_MENU, DataState.GameState);
        _host.Step();

        // The scene stays Level4 although the stored level is 5: going to the menu reloads the
        // current scene and does not pick one by level.
        Assert.Equal("Level4", _runtime.SceneName);
        Assert.NotSame(before, Menu);
        Assert.True(before.Owner.IsDestroyed);
        Assert.Equal("LEVEL 5", Menu.LevelText!.text);
        Assert.False(VibrateButton.ActiveSelf);
    }

    [Fact]
    public void Without_its_icons_or_references_the_menu_still_runs_and_the_images_have_no_sprite()
    {
        // The icons must be gone before the scene loads, so that the images find none from the
        // start.
        foreach (var file in Directory.GetFiles(Path.Combine(_root, "content", "Images"))) File.Delete(file);
        Open();
        Assert.Null(VibrateIcon.sprite);
        Assert.Null(SoundIcon.sprite);

        var bare = _runtime.CreateObject("Bare");
        // Added in code, these two have no buttons or labels assigned, and the frame and calls
        // below must cope with that.
        bare.AddBehaviour<MainMenuManager>();
        bare.AddBehaviour<SettingsMenu>();
        _host.Step();
        MainMenuManager.Instance!.SettingsClicked();
        SettingsMenu.Instance!.VibrateClicked();
        SettingsMenu.Instance.RefreshSound();
        // Vibration starts on, so the one VibrateClicked call leaves it off.
        Assert.False(SoundService.GetStateVibrate());
    }
}
