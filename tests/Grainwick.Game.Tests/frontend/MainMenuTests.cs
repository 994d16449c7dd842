/*
 * Runs the menu scene headlessly and checks what its panels, settings, dialogs and focus do to the
 * store, the canvas and the audio. The tests go through MenuHost: the store is seeded first, Open
 * then sets the static panel number, loads the scene and runs one second, and clicks or keys
 * follow before the result is read. xUnit builds a new instance for each test, so the host in the
 * field is not shared between tests; those that need earlier progress build a second host around a
 * prepared store.
 */
using Grainwick.Platform.Audio;
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Built without a store argument, so the first-run defaults are still unwritten when a test
    /// opens the menu; a test may seed Store before it calls Open.
    /// </summary>
    private readonly MenuHost _m = new();

    public void Dispose() => _m.Dispose();

    [Fact]
    public void AFirstRunWritesTheDefaultsOnTheMenusFirstFrameAndShowsFullBars()
    {
        _m.Open();
        Assert.Equal(1, _m.Store.GetInt(ProgressKeys.FirstTime));
        var unlocked = Enumerable.Range(0, 76).Where(n => StoredProgress.IsUnlocked(_m.Store, n));
        // Five modes of fifteen levels: the first level of mode m is 1 + 15 × m, which gives 1,
        // 16, 31, 46 and 61. Number 0, the placeholder, is queried as well and has to read as
        // locked.
        Assert.Equal([1, 16, 31, 46, 61], unlocked);
        Assert.All(Enumerable.Range(0, 4), n => Assert.True(_m.Store.HasKey(ProgressKeys.Unlocked(n))));
        Assert.Equal(1f, _m.Obj(MenuHost.Menu + "/Settings/SoundBar/Fill").GetComponent<Image>()!.FillAmount);
        Assert.Equal(1f, _m.Obj(MenuHost.Menu + "/Settings/MusicBar/Fill").GetComponent<Image>()!.FillAmount);
        Assert.Equal("0", _m.Text(MenuHost.Menu + "/Coins/Amount"));
        // Open was given 0, so the 1 read here was written by the menu scene itself.
        Assert.Equal(1, EnableRespectivePanel.menuPanelNum);
    }

    [Fact]
    public void ALaterRunKeepsTheProgressAndShowsTheCoins()
    {
        var store = MenuHost.Defaults(coins: 1234);
        // A lock value of 0 means unlocked. The defaults lock level 2, so writing them again on
        // this run would put the 1 back and fail the check below.
        store.SetInt(ProgressKeys.LevelLock(2), 0);
        store.SetFloat(ProgressKeys.Volume, 0.4f);
        using var m = new MenuHost(store).Open();
        m.Host.Step();
        Assert.Equal("1234", m.Text(MenuHost.Menu + "/Coins/Amount"));
        Assert.Equal(0, store.GetInt(ProgressKeys.LevelLock(2)));
        Assert.Equal(0.4f, AudioListener.Of(m.World).Volume);
    }

    /// <summary>
    /// The panel number counts only in the menu rows; the gameplay row opens a level and ignores
    /// its 0.
    /// </summary>
    [Theory]
    [InlineData("Menu", 1)]
    [InlineData("Menu", 2)]
    [InlineData("Menu", 3)]
    [InlineData("GamePlay", 0)]
    public void EveryScreenPlaysTheMusicAtTheStoredVolumes(string scene, int panel)
    {
        var store = MenuHost.Defaults();
        // Volume drives the listener and Music the source. 0.6 and 0 differ, so swapped keys fail,
        // and neither equals the 1 put on the listener below, so a screen that doesn't apply the
        // stored values fails too.
        store.SetFloat(ProgressKeys.Volume, 0.6f);
        store.SetFloat(ProgressKeys.Music, 0f);
        // The listener as the last scene left it.
        using var m = new MenuHost(store);
        AudioListener.Of(m.World).Volume = 1f;
        if (scene == "Menu")
        {
            m.Open(panel);
        }
        else
        {
            Level.GamePlayHost.OpenGamePlay(m.Host, 1);
        }

        Assert.Equal(0f, m.Obj("/AudioSource").GetComponent<AudioSource>()!.Volume);
        Assert.Equal(0.6f, AudioListener.Of(m.World).Volume);
    }

    /// <summary>
    /// 2 and 3 name the garage and the missions; 1 and the numbers with no panel (0, 4 and -1) end
    /// at the main menu, which also turns the number into 1.
    /// </summary>
    [Theory]
    [InlineData(0, MenuHost.Menu)]
    [InlineData(1, MenuHost.Menu)]
    [InlineData(2, MenuHost.Garage)]
    [InlineData(3, MenuHost.Missions)]
    [InlineData(4, MenuHost.Menu)]
    [InlineData(-1, MenuHost.Menu)]
    public void TheRouterOpensThePanelTheNumberAsksFor(int number, string panel)
    {
        // Time is stopped before the load, so the scale of 1 read after Open has to come from the
        // scene's own start.
        _m.World.Time.Scale = 0f;
        _m.Open(number);
        Assert.Equal(1f, _m.World.Time.Scale);
        foreach (var p in new[] { MenuHost.Menu, MenuHost.Garage, MenuHost.Missions })
        {
            Assert.Equal(p == panel, _m.Obj(p).ActiveSelf);
        }

        // The garage alone needs the camera mode; the menu and the missions are drawn as an
        // overlay.
        Assert.Equal(panel == MenuHost.Garage ? CanvasRenderMode.Camera : CanvasRenderMode.Overlay, _m.CanvasMode);
        // Only the main menu's activation writes the number back to 1.
        Assert.Equal(panel == MenuHost.Menu ? 1 : number, EnableRespectivePanel.menuPanelNum);
    }

    [Fact]
    public void FivePressesUpReachExactlyFullAndASixthDownFromTheLastStepEmptiesTheBar()
    {
        // Marks the first run as done, otherwise the opening menu would write its defaults over
        // the two volumes set here.
        _m.Store.SetInt(ProgressKeys.FirstTime, 1);
        _m.Store.SetFloat(ProgressKeys.Volume, 0f);
        _m.Store.SetFloat(ProgressKeys.Music, 1f);
        _m.Open();
        _m.Click(MenuHost.Menu + "/Buttons/Settings");
        // Five steps of 0.2 lead from 0 to 1; the sixth press checks that the bar is held at 1 and
        // doesn't go to 1.2.
        for (var i = 0; i < 6; i++)
        {
            _m.Click(MenuHost.Menu + "/Settings/SoundRow/Up");
        }

        _m.Host.Step();
        Assert.Equal(1f, _m.Store.GetFloat(ProgressKeys.Volume));
        for (var i = 0; i < 5; i++)
        {
            _m.Click(MenuHost.Menu + "/Settings/MusicRow/Down");
        }

        _m.Host.Step();
        // Single-precision steps of 0.2 leave a sliver after five; the sixth reaches 0 exactly.
        Assert.InRange(_m.Store.GetFloat(ProgressKeys.Music), 1e-8f, 1e-7f);
        // The first of these two presses is the sixth step down and lands on 0; the second must
        // leave it there instead of going negative.
        _m.Click(MenuHost.Menu + "/Settings/MusicRow/Down");
        _m.Click(MenuHost.Menu + "/Settings/MusicRow/Down");
        _m.Host.Step();
        Assert.Equal(0f, _m.Store.GetFloat(ProgressKeys.Music));
        // The two bars act on different things: music at 0 silences the source, while the listener
        // keeps the full sound volume.
        Assert.Equal(0f, _m.Obj("/AudioSource").GetComponent<AudioSource>()!.Volume);
        Assert.Equal(1f, AudioListener.Of(_m.World).Volume);
    }

    [Fact]
    public void TheBackKeyClosesTheSettingsAndOpensTheQuitDialogWhichNoClosesAndYesQuits()
    {
        _m.Open();
        _m.Click(MenuHost.Menu + "/Buttons/Settings");
        Assert.True(_m.Shown(MenuHost.Menu + "/Settings"));
        // One press does two things here: it closes the settings and brings up the quit dialog.
        // From the controls help the same key goes back only one level, to the settings.
        _m.Back();
        Assert.False(_m.Shown(MenuHost.Menu + "/Settings"));
        Assert.True(_m.Shown(MenuHost.Menu + "/Quit"));
        _m.Click(MenuHost.Menu + "/Quit/No");
        Assert.False(_m.Shown(MenuHost.Menu + "/Quit"));
        // Answering No returns to the bare menu; the settings that were open before the dialog
        // stay closed.
        Assert.False(_m.Shown(MenuHost.Menu + "/Settings"));
        Assert.False(_m.World.App.QuitRequested);

        _m.Click(MenuHost.Menu + "/Buttons/Exit");
        Assert.True(_m.Shown(MenuHost.Menu + "/Quit"));
        _m.Click(MenuHost.Menu + "/Quit/Yes");
        Assert.True(_m.World.App.QuitRequested);
    }

    [Theory]
    [InlineData(GamepadButton.Back)]
    [InlineData(GamepadButton.East)]
    public void TheGamepadsBackButtonsAreTheBackKey(GamepadButton button)
    {
        _m.Open();
        _m.Host.Input.PressButton(button);
        _m.Host.Step();
        Assert.True(_m.Shown(MenuHost.Menu + "/Quit"));
    }

    [Theory]
    [InlineData("More", "https://play.google.com/store/apps/developer?id=Grainwick%20Games")]
    [InlineData("Privacy", "https://grainwick.example.org/privacy")]
    [InlineData("RateUs", "https://play.google.com/store/apps/details?id=com.grainwick.farming")]
    public void TheOutsidePagesOpenTheirAddressesFromTheSettingsFile(string button, string url)
    {
        _m.Open();
        _m.Click(MenuHost.Menu + "/Pages/" + button);
        // The list must hold exactly one address, so a click that opens a page twice fails.
        // AbsoluteUri keeps the escaped %20, which Uri.ToString would show as a space.
        Assert.Equal([url], _m.Host.Links.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void PlayOpensTheGarageInCameraModeAndItsBackComesHome()
    {
        _m.Open();
        _m.Click(MenuHost.Menu + "/Buttons/Play");
        Assert.False(_m.Obj(MenuHost.Menu).ActiveSelf);
        Assert.True(_m.Shown(MenuHost.Garage));
        Assert.True(_m.Shown(MenuHost.Controls));
        Assert.Equal(CanvasRenderMode.Camera, _m.CanvasMode);
        // The showroom and the garage controls are roots of their own, not children of the garage
        // panel, so hiding the panel doesn't hide them: they have to be switched on and off along
        // with it.
        Assert.True(_m.Shown("/Showroom/Tractor0"));
        _m.Click(MenuHost.Controls + "/Back");
        Assert.True(_m.Shown(MenuHost.Menu));
        Assert.False(_m.Shown(MenuHost.Controls));
        Assert.False(_m.Shown("/Showroom/Tractor0"));
        Assert.Equal(CanvasRenderMode.Overlay, _m.CanvasMode);
    }

    [Fact]
    public void TheControlsHelpListsEveryBindingOfTheControlsDocument()
    {
        _m.Open();
        _m.Click(MenuHost.Menu + "/Buttons/Settings");
        _m.Click(MenuHost.Menu + "/Settings/Controls");
        // Both columns are joined with a line break, so no match can run from the end of one into
        // the start of the other, and upper-cased, so only the wording counts and not the case.
        var shown = (_m.Text(MenuHost.Menu + "/ControlsHelp/Actions") + "\n" + _m.Text(MenuHost.Menu + "/ControlsHelp/Keys")).ToUpperInvariant();
        foreach (var binding in ControlsDocument.Bindings())
        {
            Assert.Contains(binding.ToUpperInvariant(), shown, StringComparison.Ordinal);
        }

        _m.Back();
        Assert.False(_m.Shown(MenuHost.Menu + "/ControlsHelp"));
        Assert.True(_m.Shown(MenuHost.Menu + "/Settings"));
        Assert.False(_m.Shown(MenuHost.Menu + "/Quit"));
    }

    /// <summary>
    /// Key.None belongs to the gamepad row, which moves with the directional pad and presses with
    /// the south button.
    /// </summary>
    [Theory]
    [InlineData(Key.Tab, false)]
    [InlineData(Key.Down, false)]
    [InlineData(Key.Right, false)]
    [InlineData(Key.None, true)]
    public void TheKeyboardAndTheGamepadMoveTheFocusAndPress(Key move, bool gamepad)
    {
        _m.Open();
        var ui = _m.Host.Ui;
        var pressed = new List<string>();
        ui.ButtonPressed += b => pressed.Add(b.Owner.Path);
        // Move the focus until it reaches Play, then press it.
        for (var i = 0; i < 20 && ui.Focused?.Owner.Name != "Play"; i++)
        {
            if (gamepad)
            {
                _m.Host.Input.PressButton(GamepadButton.DPadDown);
            }
            else
            {
                _m.Host.Input.Press(move);
            }

            _m.Host.Step();
            // Letting go in each round makes the next Press a new key press rather than one long
            // hold.
            _m.Host.Input.Release(move);
        }

        Assert.Equal("Play", ui.Focused?.Owner.Name);
        if (gamepad)
        {
            _m.Host.Input.PressButton(GamepadButton.South);
        }
        else
        {
            _m.Host.Input.Press(Key.Enter);
        }

        _m.Host.Step();
        // Comparing the whole list proves that Play was pressed once and that moving the focus
        // pressed nothing on the way.
        Assert.Equal([MenuHost.Menu + "/Buttons/Play"], pressed);
        Assert.True(_m.Shown(MenuHost.Garage));
    }

    [Fact]
    public void TheArrowKeysAreTheMenusOnlyWhileTheMenuSceneIsLoaded()
    {
        _m.Open();
        Assert.True(_m.Host.Ui.ArrowKeysMoveFocus);
        _m.World.Scenes.Load("Splash");
        // Read straight after Load with no step between, so the flag has to be cleared by the
        // scene change itself and not by a later frame.
        Assert.False(_m.Host.Ui.ArrowKeysMoveFocus);
    }
}
