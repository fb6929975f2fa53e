/*
 * Drives the settings window inside a running game: tests click named buttons or press keys, then
 * compare the captions, the static Theme, the host's volume and the stored preferences.
 * OpenSettings comes before ClickSetting, which scrolls by the layout of the open window. Restart
 * begins the game again on the same preferences, so what is read after it came from the file.
 * Theme is static and outlives both a restart and a test, hence the resets in the restart callback
 * and in Dispose.
 */
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Settings;

/// <summary>The Settings window behind the gear: each setting applies at once and comes back after a restart.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose()
    {
        _game.Dispose();
        Theme.Current = Palette.Dark;
        Theme.TextScale = 1;
    }

    /// <summary>
    /// Looked up on each use, so that after a restart it finds the window of the new scene and not
    /// the one from before.
    /// </summary>
    private SettingsWindow Settings => _game.Host.Named(MainGameScene.SettingsName).GetComponentInChildren<SettingsWindow>()!;

    private void OpenSettings()
    {
        _game.Host.ClickNamed(MainGameScene.GearName);
        _game.Host.RunUntilIdle();
        Assert.True(Settings.Window.IsVisible, "the gear opens the settings");
    }

    // a button may be scrolled out of a small window's view: the wheel over the window brings it back
    private void ClickSetting(string name)
    {
        var host = _game.Host;
        // Rectangles and clickability are only worth asking for once the layout has come to rest.
        host.RunUntilIdle();
        var button = host.Named(name);
        var panel = Settings.GameObject;
        var layout = panel.GetComponent<PopupLayout>()!;
        // The bound of 40 wheel steps keeps a button that never comes into view from hanging the
        // test; the click below is then tried anyway.
        for (var i = 0; i < 40 && !host.Host.Ui.IsClickable(button); i++)
        {
            // Y grows downwards, so a button whose top lies under the middle of the view needs the
            // wheel turned down (-1), and any other needs it turned up.
            var below = button.Transform.WorldRect.Y > layout.Viewport.Center.Y;
            host.Input.Scroll(layout.Viewport.Center, below ? -1 : 1);
            host.RunInput();
        }

        host.Click(button);
    }

    [Fact]
    public void EverySetting_ChosenInTheWindow_AppliesAtOnceAndSurvivesARestart()
    {
        OpenSettings();
        // This label belongs to the main screen, not to the settings window, so its size shows
        // that the scale reaches the rest of the game. It is measured first, while the scale is
        // still 1.
        var commandLabel = _game.Host.Named("NPCButton").GetComponentInChildren<Label>()!;
        var usualSize = commandLabel.FontSize;

        // Two steps up take the scale from 1 over 1.1 to 1.25.
        ClickSetting(MainGameScene.TextLargerButtonName);
        ClickSetting(MainGameScene.TextLargerButtonName);
        // The number after the name is the theme's index in Palette.All; 1 is the light one.
        ClickSetting(MainGameScene.ThemeButtonName + "1");
        ClickSetting(MainGameScene.QuieterButtonName);
        ClickSetting(MainGameScene.SoundToggleButtonName);
        ClickSetting(MainGameScene.ReduceMotionButtonName);
        _game.Host.Frame();

        Assert.Equal(1.25f, Theme.TextScale);
        Assert.Equal(usualSize * 1.25f, commandLabel.FontSize, 3);
        Assert.Same(Palette.Light, Theme.Current);
        Assert.Equal(Palette.Light.Background, _game.Host.Host.ClearColor);
        // The host's volume is what is heard, so sound off makes it 0. The chosen volume stays at
        // 0.75, one step below 1, as the comparison after the restart shows.
        Assert.Equal(0f, _game.Host.Host.SoundVolume);
        Assert.Equal("Text size: 125 %", Settings.TextSizeCaption.Text);
        Assert.Equal("Theme: Light", Settings.ThemeCaption.Text);
        Assert.Equal("Sound: off", Settings.SoundCaption.Text);
        Assert.Equal("Reduce motion: on", Settings.MotionCaption.Text);

        // the next start reads them back, not this flow's leftovers
        _game.Restart(() =>
        {
            Theme.Current = Palette.Dark;
            Theme.TextScale = 1;
        });

        Assert.Equal(1.25f, Theme.TextScale);
        Assert.Same(Palette.Light, Theme.Current);
        Assert.Equal(0f, _game.Host.Host.SoundVolume);
        Assert.Equal((1.25f, "Light", false, 0.75f, true), Comfort(Settings.Current));
        Assert.Equal(usualSize * 1.25f, _game.Host.Named("NPCButton").GetComponentInChildren<Label>()!.FontSize, 3);

        // a step louder turns the sound back on at the next volume
        OpenSettings();
        // The step starts from the stored 0.75, not from the silent 0, so it ends at 1.
        ClickSetting(MainGameScene.LouderButtonName);
        Assert.Equal(1f, _game.Host.Host.SoundVolume);
        Assert.Equal("Sound: on, volume 100 %", Settings.SoundCaption.Text);
    }

    [Fact]
    public void Volume_ScalesEverySoundAndSilenceMutesThem()
    {
        var audio = _game.Host.Backend.Audio;
        OpenSettings();
        ClickSetting(MainGameScene.QuieterButtonName);
        ClickSetting(MainGameScene.QuieterButtonName);
        // Counted only now because the clicks before it made sounds at other volumes. The two
        // steps took the volume from 1 over 0.75 to 0.5.
        var played = audio.Played.Count;
        // This button makes a click sound without touching the volume.
        ClickSetting(MainGameScene.TextUsualButtonName);
        // Needed because Assert.All passes on an empty list: without a new sound the next check
        // would prove nothing.
        Assert.NotEqual(played, audio.Played.Count);
        // the buttons' own volume (half) times the chosen one
        Assert.All(audio.Played.Skip(played), p => Assert.Equal(0.5f * 0.5f, p.Volume, 3));

        ClickSetting(MainGameScene.SoundToggleButtonName);
        // Counted again after the toggle, so that a sound made by that click itself does not
        // matter.
        played = audio.Played.Count;
        ClickSetting(MainGameScene.TextUsualButtonName);
        Assert.Equal(played, audio.Played.Count);
    }

    [Theory]
    [InlineData(1280, 800, 1f, false)]
    [InlineData(360, 480, 2f, true)]
    public void ThemeButtons_StackRatherThanBreakAWord(int width, int height, float scale, bool stacked)
    {
        // Set before the window opens, so that its first layout already uses this scale and the
        // window size below.
        Theme.TextScale = scale;
        (_game.Host.Backend.Window.Width, _game.Host.Backend.Window.Height) = (width, height);
        OpenSettings();

        var row = _game.Host.Named("ThemeRow").GetComponent<ButtonRow>()!;
        Assert.Equal(stacked, row.Stacked);
        var buttons = Palette.All.Select((_, i) => _game.Host.Named(MainGameScene.ThemeButtonName + i).Transform.WorldRect).ToList();
        // Checks the real rectangles as well as the flag: stacked means that the second button
        // starts at or below the first one's bottom edge.
        Assert.Equal(stacked, buttons[1].Y >= buttons[0].Bottom);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSoundLine_SaysWhenNoSoundDeviceExists(bool device)
    {
        _game.Host.Backend.Audio.HasDevice = device;

        OpenSettings();

        var caption = Settings.SoundCaption.Text;
        Assert.StartsWith("Sound: on", caption, StringComparison.Ordinal);
        // Comparing with the negated flag tests both ways: the note must be there without a device
        // and absent with one.
        Assert.Equal(!device, caption.EndsWith(SettingsWindow.NoDeviceNote, StringComparison.Ordinal));
    }

    [Fact]
    public void DataFolder_IsShownWithHowToMoveIt()
    {
        OpenSettings();
        var text = _game.Host.Named("DataFolder").GetComponent<Label>()!.Text;
        Assert.Contains(_game.Host.Host.Paths.DataDirectory, text, StringComparison.Ordinal);
        Assert.Contains("QUENDLE_DATA_DIR", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_ListEveryBoundShortcut()
    {
        var keys = _game.Host.Named(MainGameScene.KeysListName).GetComponent<Label>()!.Text;
        // Commands without a shortcut are passed over, and the ellipsis that ends some command
        // texts is trimmed because the check looks for the text without it.
        Assert.All(MainGameScene.Commands.Where(static c => c.Shortcut != Key.None),
            c => Assert.Contains("<b>" + c.Shortcut + "</b>  " + c.Text.TrimEnd('…'), keys, StringComparison.Ordinal));
        Assert.Contains("Ctrl+0", keys, StringComparison.Ordinal);
        // Pairing with the commands limits the check to as many mnemonics as there are commands; a
        // null among them would throw here, so each paired command needs a letter.
        Assert.All(MainGameScene.Commands.Zip(MainGameScene.PanelMnemonics),
            x => Assert.Contains("<b>Alt+" + x.Second!.Value.Letter + "</b>", keys, StringComparison.Ordinal));
        Assert.Contains("<b>Ctrl+K</b>", keys, StringComparison.Ordinal);
        Assert.Contains("<b>Ctrl+M</b>", keys, StringComparison.Ordinal);
    }

    /// <summary>
    /// The steps up from 1 are 1.1, 1.25 and 1.5. Three steps down end at 0.75, the least size, and
    /// Digit0 goes straight back to 1 from wherever the size is.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Equal }, 1.1f)]
    [InlineData(new[] { Key.Equal, Key.Equal, Key.Equal }, 1.5f)]
    [InlineData(new[] { Key.Minus }, 0.9f)]
    [InlineData(new[] { Key.Minus, Key.Minus, Key.Minus }, 0.75f)]
    [InlineData(new[] { Key.Equal, Key.Equal, Key.Digit0 }, 1f)]
    public void CtrlKeys_StepTheTextSizeAndStoreIt(Key[] keys, float expected)
    {
        foreach (var key in keys)
        {
            _game.Host.Press(key, KeyModifiers.Control);
        }

        Assert.Equal(expected, Theme.TextScale);
        // Loaded anew from the file, since Theme alone would not show that the size was stored.
        Assert.Equal(expected, AppSettings.Load(new Preferences(_game.Host.Host.Preferences.FilePath)).TextScale);
    }

    [Fact]
    public void CtrlKeys_OnTheSplash_StoreTheSizeTheMainScreenOpensWith()
    {
        _game.Host.Host.Scenes.LoadScene(QuendleScenes.Splash);
        _game.Host.Frame();
        _game.Host.Press(Key.Equal, KeyModifiers.Control);
        _game.Host.Press(Key.Equal, KeyModifiers.Control);
        Assert.Equal(1.25f, Theme.TextScale);

        _game.Host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        _game.Host.Frame();
        // The static Theme would keep 1.25 across the scenes by itself, so the settings object and
        // the caption of the main scene are checked too.
        Assert.Equal(1.25f, Settings.Current.TextScale);
        Assert.Equal("Text size: 125 %", Settings.TextSizeCaption.Text);
    }

    [Fact]
    public void CtrlKeys_WorkWhileTypingInThePrompt_AndPlainKeysDoNot()
    {
        _game.Popups.ShowSimpleInput("Question", "Ask", _ => { });
        _game.Host.RunUntilIdle();
        // Without Control the key must leave the size alone while the prompt is open; with it the
        // size goes from 1 to 1.1 and the prompt stays open.
        _game.Host.Press(Key.Equal);
        Assert.Equal(1f, Theme.TextScale);

        _game.Host.Press(Key.Equal, KeyModifiers.Control);
        Assert.Equal(1.1f, Theme.TextScale);
        Assert.True(_game.Popups.SimpleInput.IsVisible);
    }

    /// <summary>
    /// Gathers the five values that the window's buttons change, so one comparison covers them; the
    /// window placement and the pins are left out.
    /// </summary>
    private static (float TextScale, string Theme, bool Sound, float Volume, bool ReduceMotion) Comfort(AppSettings settings) =>
        (settings.TextScale, settings.Theme, settings.Sound, settings.Volume, settings.ReduceMotion);

    [Fact]
    public void UnreadableSettings_FallBackOneByOne()
    {
        var path = _game.Host.Host.Preferences.FilePath;
        _game.Restart(() =>
        {
            // Writes the file through its own Preferences object between the two runs, so the next
            // start finds these values.
            var preferences = new Preferences(path);
            preferences.SetString(AppSettings.TextScaleKey, "huge");
            preferences.SetString(AppSettings.ThemeKey, "Neon");
            preferences.SetString(AppSettings.VolumeKey, "0.5");
            preferences.SetString(AppSettings.SoundKey, "maybe");
            preferences.Save();
        });

        // Three values are unreadable and each takes its own default: scale 1, the dark theme,
        // sound on. The good volume of 0.5 between them is kept, and reduced motion, which was not
        // written here, is off.
        Assert.Equal((1f, Palette.Dark.Name, true, 0.5f, false), Comfort(Settings.Current));
        Assert.Same(Palette.Dark, Theme.Current);
        Assert.Equal(1f, Theme.TextScale);
        Assert.Equal(0.5f, _game.Host.Host.SoundVolume);
    }
}
