/*
 * Plays the "GamePlay" scene headless and checks what it builds for a level, how its dialogs,
 * buttons and volumes behave, how its layout fits various windows, and how the showcase scenes and
 * command line open it. Most tests call OpenGamePlay, which sets the static level and mode before
 * loading the scene, then PressObjectiveOk where play must have begun. Tests then press buttons or
 * call UIScript directly and step time to let delayed dialogs appear. The chosen level,
 * UIScript.instance and Manager.instance are static, so a test must set its level before it loads
 * a scene.
 */
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Level;

/// <summary>The shipped "GamePlay" scene, built from the level table, played headless.</summary>
public sealed class GamePlaySceneTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so each one gets its own
    /// host and store.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Modules = [new GrainwickGame()] });

    public void Dispose() => _host.Dispose();

    private string Text(string path) => _host.Get(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// The rows cover the four kinds, plus two special transport levels: 15, which also has a
    /// finish location, and 75, the last level.
    /// </summary>
    [Theory]
    [InlineData(1, LevelKind.Hitching)]
    [InlineData(17, LevelKind.Carrying)]
    [InlineData(33, LevelKind.Field)]
    [InlineData(58, LevelKind.Transport)]
    [InlineData(15, LevelKind.Transport)]
    [InlineData(75, LevelKind.Transport)]
    public void EveryKindOfLevelIsBuiltFromItsRow(int level, LevelKind kind)
    {
        var ui = _host.OpenGamePlay(level, vehicle: 2);
        Assert.Equal(kind, LevelNumbering.Kind(level));
        // There are 76 entries for levels 1 to 75, so a level number is used as the index without
        // subtracting one. Entry 0 belongs to no level.
        Assert.Equal(76, ui.levels.Length);
        Assert.Equal(76, ui.POS.Length);
        Assert.Equal(76, ui.scoreArray.Length);
        // Comparing the whole sequence proves two things at once: the chosen level's root is on
        // and the other 75 are off.
        Assert.Equal(Enumerable.Range(0, 76).Select(l => l == level), ui.levels.Select(r => r.ActiveSelf));
        var location = ui.levels[level].Tag == UIScript.LocationTag;
        Assert.Equal(kind == LevelKind.Carrying || level == 15, location);
        // A finish is active when it belongs to the chosen level and that level has a location.
        // For level 33, a field level, the expected list is false throughout.
        Assert.Equal(Enumerable.Range(0, 76).Select(l => l == level && location), ui.Finish_Positions.Select(f => f!.ActiveSelf));
        Assert.Equal(kind == LevelKind.Hitching, ui.machineArea[level].ActiveSelf);
        Assert.Equal("Machine", ui.machineArea[level].GetChild(0).Tag);
        var tractor = ui.tractorArr[2]!;
        Assert.True(tractor.ActiveInHierarchy);
        Assert.Equal(1.8358f, tractor.Transform.LocalPosition.Y);
        // X comes from the level's start position, while the height is the fixed value checked
        // above.
        Assert.Equal(ui.POS[level]!.Transform.LocalPosition.X, tractor.Transform.LocalPosition.X);
        Assert.False(string.IsNullOrWhiteSpace(ui.objTextArray[level]));
        Assert.True(ui.scoreArray[level] > 0);
        // The heading depends on the position within the mode, not on the level number: level 17
        // is position 2 of its mode.
        Assert.Equal(UIScript.HeadingFor(LevelNumbering.Position(level)), Text("/Dialogs/Objective/Panel/Title"));
        Assert.Equal(0, _host.World.Lifecycle.ExceptionCount);
    }

    [Fact]
    public void EveryPlaceALevelSendsThePlayerToIsOnDryGroundInsideTheFarm()
    {
        var ui = _host.OpenGamePlay(1);
        // A pond's footprint is its collider size times its scale, as the collider size alone
        // leaves out the scaling.
        var ponds = _host.World.Scenes.ActiveScene.Roots.First(r => r.Name == "World").FindChild("Water")!.Children
            .Select(p => (p.Transform.Position, Size: p.GetComponent<Grainwick.Platform.Physics.Collider>()!.Size * p.Transform.LocalScale)).ToList();
        var targets = _host.World.Scenes.ActiveScene.Roots.First(r => r.Name == "World").FindChild("Targets")!;
        // One loaded scene is enough for this loop, because it holds the objects of every level,
        // the inactive ones included.
        for (var l = 1; l <= 75; l++)
        {
            var places = new List<(string What, System.Numerics.Vector3 At)> { ("start", ui.POS[l]!.Transform.Position), ("target", targets.GetChild(l).Transform.Position) };
            if (ui.levels[l].Tag == UIScript.LocationTag)
            {
                places.Add(("finish", ui.Finish_Positions[l]!.Transform.Position));
            }

            if (UIScript.HasMachineArea(l))
            {
                places.Add(("machine", ui.machineArea[l].Transform.Position));
            }

            places.AddRange(ui.levels[l].Children.Select(b => ("bundle", b.Transform.Position)));
            foreach (var (what, at) in places)
            {
                Assert.True(at.X is > -165 and < 165 && at.Z is > -85 and < 110, $"level {l}: {what} {at} is outside the farm");
                // A place is refused when it lies within half the pond's size plus 3 on both axes.
                // A pond 20 wide centred on X 50 rules out X from 37 to 63, but only where Z is
                // also too close.
                Assert.DoesNotContain(ponds, p => MathF.Abs(at.X - p.Position.X) < (p.Size.X / 2) + 3 && MathF.Abs(at.Z - p.Position.Z) < (p.Size.Z / 2) + 3);
            }
        }
    }

    [Fact]
    public void TransportLevelsCarryTheirBundlesAndLevelFifteenKeepsOneForItsDelivery()
    {
        var ui = _host.OpenGamePlay(14);
        Assert.Equal(4, ui.levels[14].ChildCount);
        Assert.All(ui.levels[14].Children, b => Assert.Equal("Bundles", b.Tag));
        // The bundles of levels that are not being played are there too, so their counts can be
        // read from the scene opened at level 14.
        Assert.Equal([3, 4, 5], new[] { 28, 29, 30 }.Select(l => ui.levels[l].ChildCount));
        Assert.Equal(1, ui.levels[15].ChildCount);
    }

    // An objective that names a button in capitals names one the player finds on the screen, by
    // the caption it shows there ("press LOWER", not "press DOWN" beside a brake arrow).
    [Fact]
    public void EveryButtonAnObjectiveNamesIsCaptionedSoOnTheScreen()
    {
        var ui = _host.OpenGamePlay(1);
        // Walks the tree below an object, giving a child before its own descendants. The starting
        // object itself is not included.
        IEnumerable<SceneObject> Below(SceneObject o) => o.Children.SelectMany(c => Below(c).Prepend(c));
        // Only the first word of a caption is kept, so a label with more text after the name still
        // matches. Buttons without a label give null, which OfType drops.
        var captions = _host.World.Scenes.ActiveScene.Roots.Where(r => r.Name is "HUD" or "Controls")
            .SelectMany(Below)
            .Where(o => o.GetComponent<Button>() is not null)
            .Select(b => b.FindChild("Label")?.GetComponent<Text>()?.Value.Split(' ')[0])
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);
        // Shows that the search really collected captions before the loop relies on them.
        Assert.Contains("ATTACH", captions);
        for (var l = 1; l <= 75; l++)
        {
            // The pattern takes whole words of two or more capitals: "LOWER" is checked, while "A"
            // and "Press" are passed over.
            foreach (System.Text.RegularExpressions.Match word in System.Text.RegularExpressions.Regex.Matches(ui.objTextArray[l], @"\b[A-Z]{2,}\b"))
            {
                Assert.True(captions.Contains(word.Value), $"level {l} names a button {word.Value} that no button on the screen shows: \"{ui.objTextArray[l]}\"");
            }
        }
    }

    [Fact]
    public void OkTheBannerSuccessAndTheClaimPlayThroughTheScenesButtons()
    {
        // Level 31 is the first of the third mode, hence "Mode 3   LEVEL 1" on the banner.
        var ui = _host.OpenGamePlay(31);
        _host.PressObjectiveOk(600);
        Assert.Equal("Mode 3   LEVEL 1", Text("/HUD/Banner"));
        Assert.Null(_host.World.Find("/Dialogs/Objective"));

        var driving = ui.tractorArr[0]!.GetComponent<Grainwick.Platform.Vehicles.VehicleController>()!;
        // Driving follows the dialogs one frame late: it is still off right after OK and comes on
        // in the next frame. After the win it goes off with the same delay.
        Assert.False(driving.InputEnabled);
        _host.Step();
        Assert.True(driving.InputEnabled);
        ui.SuccessFunction();
        Assert.False(_host.World.Scenes.ActiveScene.Roots.First(r => r.Name == "Controls").ActiveSelf);
        _host.Step();
        Assert.False(driving.InputEnabled);
        // The success dialog comes up after a delay, and by then the reward is stored and level 32
        // is unlocked.
        _host.StepSeconds(2.05f);
        Assert.True(_host.Get("/Dialogs/Success").ActiveInHierarchy);
        var reward = ui.scoreArray[31];
        Assert.Equal(reward, _host.Store.GetInt(ProgressKeys.TotalScore));
        Assert.Equal(0, _host.Store.GetInt(ProgressKeys.LevelLock(32)));

        _host.Press("/Dialogs/Success/Claim");
        Assert.True(_host.RunUntilReal(() => UIScript.instance is { } next && next != ui && General.CurrentLevel == 32, TimeSpan.FromSeconds(60)));
        // Claiming loads the next level but must not add the reward again, so the total stays at
        // one reward.
        Assert.Equal(reward, _host.Store.GetInt(ProgressKeys.TotalScore));
        _host.Step();
        Assert.Equal("PLOUGHING", Text("/Dialogs/Objective/Panel/Title"));
    }

    // On a touch screen a dialog's shade lies over the driving buttons; the keys must not reach past it either.
    [Fact]
    public void TheKeysDriveOnlyWhileNoDialogCoversTheControls()
    {
        var ui = _host.OpenGamePlay(1);
        var tractor = ui.tractorArr[0]!;
        // Holds the throttle key for some frames and returns the straight-line distance covered.
        // The key is released again, so one call does not drive the tractor during the next.
        float Moved(int frames)
        {
            var from = tractor.Transform.Position;
            _host.Input.Press(Grainwick.Platform.Services.Key.Up);
            _host.Step(frames);
            _host.Input.Release(Grainwick.Platform.Services.Key.Up);
            return System.Numerics.Vector3.Distance(from, tractor.Transform.Position);
        }

        Assert.True(_host.Get("/Dialogs/Objective").ActiveInHierarchy);
        Assert.Equal(0f, Moved(40), 3);
        _host.PressObjectiveOk(600);
        _host.Press("/HUD/SettingsButton");
        // The objective is gone by now, so this shows that the settings dialog stops the keys by
        // itself.
        Assert.Equal(0f, Moved(40), 3);
        _host.Press("/Dialogs/Settings/Back");
        Assert.True(Moved(40) > 0.5f);
    }

    // Wide, square, tall and the smallest window: the HUD's pieces keep clear of the driving buttons and of each other.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 720)]
    [InlineData(640, 900)]
    [InlineData(640, 360)]
    public void TheHudKeepsClearOfTheDrivingButtonsInAnyWindowShape(int width, int height)
    {
        _host.OpenGamePlay(3);
        var screen = new System.Numerics.Vector2(width, height);
        string[] shown = ["/HUD/Coins", "/HUD/Banner", "/HUD/Pause", "/HUD/SettingsButton", "/HUD/Progress", "/HUD/MachineButtons", "/HUD/Attach", "/HUD/Panel0", "/Controls/Left", "/Controls/Right", "/Controls/Brake", "/Controls/Throttle"];
        // Pieces are looked up from their root object and measured whether or not this level shows
        // them, as with the attach button here.
        var rects = shown.Select(path =>
        {
            var parts = path.Split('/', 3, StringSplitOptions.RemoveEmptyEntries);
            var o = _host.World.Scenes.ActiveScene.Roots.First(r => r.Name == parts[0]).FindChild(parts[1])!;
            // The rectangle is worked out for the given size, so no real window has to be opened
            // or resized.
            return (path, Rect: UiLayout.ScreenRect(o, screen)!.Value);
        }).ToList();
        foreach (var (a, ra) in rects)
        {
            Assert.True(ra.X >= 0 && ra.Y >= 0 && ra.Right <= width && ra.Bottom <= height, $"{a} leaves the {width}x{height} window: {ra}");
            // The ordinal comparison gives each pair once and never pairs a piece with itself.
            // That is why the exception below needs its two names in one order only.
            foreach (var (b, rb) in rects.Where(r => string.CompareOrdinal(r.path, a) > 0))
            {
                // The attach button shows in hitching levels, the field's panel only where a field is.
                if ((a, b) is ("/HUD/Attach", "/HUD/MachineButtons"))
                {
                    continue;
                }

                // An overlap needs both width and height, so pieces that merely share an edge
                // pass.
                Assert.False(ra.Intersect(rb).Width > 0f && ra.Intersect(rb).Height > 0f, $"{a} {ra} overlaps {b} {rb} in a {width}x{height} window");
            }
        }
    }

    // Every dialog stands in the middle of the window, and what it shows together (its title,
    // texts, coin and buttons) stays on its panel without one piece lying over another.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(720, 900)]
    public void EveryDialogIsCentredAndItsPiecesKeepClearOfEachOther(int width, int height)
    {
        _host.OpenGamePlay(20);
        var screen = new System.Numerics.Vector2(width, height);
        // Splits off the root's name and searches for the rest below it: "/Dialogs/Failed" becomes
        // root "Dialogs" and child "Failed". A missing path fails with its name in the message.
        SceneObject At(string path)
        {
            var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            return _host.World.Scenes.ActiveScene.Roots.First(r => r.Name == parts[0]).FindChild(parts[1]) ?? throw new InvalidOperationException($"no {path}");
        }

        (string Dialog, string Panel, string[] Together)[] dialogs =
        [
            ("/Dialogs/Objective", "Panel", ["Panel/Title", "Text", "OK"]),
            ("/Dialogs/PauseDialog", "Panel", ["Panel/Title", "Resume", "Restart", "MainMenu", "Levels", "Garage"]),
            ("/Dialogs/Success", "Panel", ["Panel/Title", "Coin", "Reward", "CoinsEffect/Coin0", "CoinsEffect/Coin7", "Claim", "Restart", "MainMenu", "Next"]),
            ("/Dialogs/Failed", "Panel", ["Panel/Title", "Reason", "Restart", "MainMenu", "Levels"]),
            ("/Dialogs/Settings", "Panel", ["Panel/Title", "SoundLabel", "SoundDown", "SoundBar", "SoundUp", "MusicLabel", "MusicDown", "MusicBar", "MusicUp", "Back"]),
            ("/Dialogs/Note", "Panel", ["Panel/Title", "Text", "OK"]),
            ("/Dialogs/Finale", "Panel", ["Panel/Title", "Text", "Next"]),
            ("/RatePrompt/Rate", "Panel", ["Question", "Stars/Rate1", "Stars/Rate5", "Stars/Hint"]),
            ("/RatePrompt/Rate", "Panel", ["Question", "Given/Star0", "Given/Star4", "Faces/Face4", "Answer"]),
        ];
        // The rating prompt is listed twice because its question stage and its answer stage are
        // separate sets. Pieces are compared within a set, so stars to press are not held against
        // stars given.
        foreach (var (dialog, panelPath, together) in dialogs)
        {
            var root = At(dialog);
            var panel = UiLayout.ScreenRect(root.FindChild(panelPath)!, screen)!.Value;
            Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= width && panel.Bottom <= height, $"{dialog} {panel} leaves the {width}x{height} window");
            // The centre may be off by less than 6% of the window's height, which is 43.2 pixels
            // at 720.
            Assert.True(System.Numerics.Vector2.Distance(panel.Center, screen / 2f) < 0.06f * height, $"{dialog} {panel} is off the middle of the {width}x{height} window");
            var pieces = together.Select(p => (p, Rect: UiLayout.ScreenRect(root.FindChild(p) ?? throw new InvalidOperationException($"no {dialog}/{p}"), screen)!.Value)).ToList();
            foreach (var (a, ra) in pieces)
            {
                // Half a pixel of slack on each side absorbs rounding in the layout.
                Assert.True(ra.X >= panel.X - 0.5f && ra.Y >= panel.Y - 0.5f && ra.Right <= panel.Right + 0.5f && ra.Bottom <= panel.Bottom + 0.5f, $"{dialog}/{a} {ra} leaves its panel {panel} in a {width}x{height} window");
                foreach (var (b, rb) in pieces.Where(q => string.CompareOrdinal(q.p, a) > 0))
                {
                    var both = ra.Intersect(rb);
                    Assert.False(both.Width > 0f && both.Height > 0f, $"{dialog}: {a} {ra} overlaps {b} {rb} in a {width}x{height} window");
                }
            }
        }
    }

    [Fact]
    public void DrivingIntoWaterIsReportedOnceAndPausingShowsItsDialog()
    {
        var ui = _host.OpenGamePlay(5);
        _host.PressObjectiveOk(600);
        _host.Press("/HUD/Pause");
        Assert.True(_host.Get("/Dialogs/PauseDialog").ActiveInHierarchy);
        // Pausing works through the time scale: 0 stops game time, and Resume must bring it back
        // to 1 or the failure delay below would not run.
        Assert.Equal(0f, _host.World.Time.Scale);
        _host.Press("/Dialogs/PauseDialog/Resume");
        Assert.Equal(1f, _host.World.Time.Scale);

        // The failure is triggered directly instead of by driving into a pond. The second call
        // stands for touching water again, and must not add a second event.
        ui.FailFunction();
        ui.FailFunction();
        _host.StepSeconds(1.6f);
        Assert.True(_host.Get("/Dialogs/Failed").ActiveInHierarchy);
        Assert.Equal(["LevelFailed"], _host.Analytics.Events.Select(e => e.Name));
        _host.Press("/Dialogs/Failed/Levels");
        // The dialog's Levels button leaves the panel number in a static, which outlives the
        // scene.
        Assert.Equal(3, EnableRespectivePanel.menuPanelNum);
    }

    [Fact]
    public void TheRatingPromptDrawsAboveTheSuccessDialog()
    {
        var ui = _host.OpenGamePlay(20);
        _host.PressObjectiveOk(600);
        ui.SuccessFunction();
        // The first 2.05 seconds bring up the success dialog and the further 1.3 seconds the
        // rating prompt over it.
        _host.StepSeconds(2.05f + 1.3f);
        var rate = _host.Get("/RatePrompt/Rate");
        // A later place in the draw order means drawn on top, so the prompt's index must be the
        // higher one.
        var canvases = Canvas.InDrawOrder(_host.World).Select(c => c.Owner.Name).ToList();
        Assert.True(canvases.IndexOf("RatePrompt") > canvases.IndexOf("Dialogs"));
        Assert.True(rate.ActiveInHierarchy);
        // The buttons count from 1 and the given stars from 0, so pressing Rate5 lights up to
        // Star4.
        _host.Press("/RatePrompt/Rate/Stars/Rate5");
        Assert.True(_host.Get("/RatePrompt/Rate/Given/Star4").ActiveInHierarchy);
        Assert.Equal("Thank You!", Text("/RatePrompt/Rate/Answer"));
    }

    // The level plays at the volumes the player set in the menu, before the settings dialog is ever
    // opened; a level opened before any first run has stored volumes is not silenced by them.
    [Theory]
    [InlineData(true, 0.6f, 0.2f)]
    [InlineData(false, 1f, 0.35f)]
    public void TheLevelPlaysAtTheStoredVolumes(bool menuHasRun, float sound, float music)
    {
        // With stored volumes the level must play at 0.6 and 0.2. Without them the store stays
        // empty, and the expected values are full sound and music at 0.35.
        if (menuHasRun)
        {
            StoredProgress.WriteFirstRunDefaults(_host.Store);
            _host.Store.SetFloat(ProgressKeys.Volume, 0.6f);
            _host.Store.SetFloat(ProgressKeys.Music, 0.2f);
        }

        _host.OpenGamePlay(4);
        _host.Step(3);
        Assert.Equal(music, _host.Get("AudioSource").GetComponent<AudioSource>()!.Volume, 5);
        Assert.Equal(sound, AudioListener.Of(_host.World).Volume, 5);
    }

    [Fact]
    public void TheSettingsDialogMovesTheVolumesItShows()
    {
        _host.Store.SetFloat(ProgressKeys.Volume, 1f);
        _host.Store.SetFloat(ProgressKeys.Music, 1f);
        _host.OpenGamePlay(3);
        _host.PressObjectiveOk(600);
        _host.Press("/HUD/SettingsButton");
        _host.Step();
        _host.Press("/Dialogs/Settings/MusicDown");
        // The press changes the bar, and the frame after it carries the new value to the store and
        // the source: 1 less one step of 0.2 is 0.8.
        _host.Step();
        Assert.Equal(0.8f, _host.Store.GetFloat(ProgressKeys.Music), 5);
        Assert.Equal(0.8f, _host.Get("AudioSource").GetComponent<AudioSource>()!.Volume, 5);
        _host.Press("/Dialogs/Settings/Back");
        Assert.Null(_host.World.Find("/Dialogs/Settings"));
    }

    // Opened before the menu has ever run, with no volume stored, the dialog shows full bars and
    // leaves the sound on instead of writing silence back.
    [Fact]
    public void TheSettingsDialogBeforeAnyFirstRunKeepsTheSoundOn()
    {
        _host.OpenGamePlay(3);
        _host.PressObjectiveOk(600);
        _host.Press("/HUD/SettingsButton");
        // The open dialog writes its bars back as frames run, so these steps give it the chance to
        // store a wrong value before the checks.
        _host.Step(2);
        Assert.Equal(1f, _host.Get("/Dialogs/Settings/SoundBar/Fill").GetComponent<Image>()!.FillAmount);
        Assert.Equal(1f, _host.Get("/Dialogs/Settings/MusicBar/Fill").GetComponent<Image>()!.FillAmount);
        Assert.Equal(1f, AudioListener.Of(_host.World).Volume);
        Assert.Equal(1f, _host.Get("AudioSource").GetComponent<AudioSource>()!.Volume);
        Assert.Equal(1f, _host.Store.GetFloat(ProgressKeys.Volume));
    }

    [Theory]
    [InlineData("GamePlayShotPause", 9, "/Dialogs/PauseDialog")]
    [InlineData("GamePlayShotSettings", 9, "/Dialogs/Settings")]
    [InlineData("GamePlayShotSuccess", 21, "/Dialogs/Success")]
    [InlineData("GamePlayShotFailed", 7, "/Dialogs/Failed")]
    [InlineData("GamePlayShotFinale", 75, "/Dialogs/Finale")]
    [InlineData("GamePlayShotWork", 3, "/HUD/Panel0/Up")]
    public void EachShowcaseSceneReachesItsScreenByItsScriptedSteps(string scene, int level, string shown)
    {
        // Loading a showcase scene directly bypasses OpenGamePlay, so the level and mode are set
        // here first.
        General.CurrentLevel = level;
        General.mode_no = LevelNumbering.Mode(level);
        _host.LoadScene(scene);
        // The scene's own steps do the work, and the test just waits, for at most 240 frames.
        Assert.True(_host.RunUntil(() => _host.World.Find(shown) is not null, 60 * 4), $"{shown} never showed");
        Assert.Equal(0, _host.World.Lifecycle.ExceptionCount);
    }

    // The field-work showcase, whatever the level's own start, ploughs, sows, sprays or harvests the
    // field: its picture shows the work going on, not a tractor on its way or in the water.
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(12)]
    public void TheFieldWorkShowcaseWorksTheFieldOfItsLevel(int level)
    {
        General.CurrentLevel = level;
        General.mode_no = 0;
        _host.LoadScene("GamePlayShotWork");
        _host.StepSeconds(8f);
        // Twelve patches in eight seconds show that the machine is working the field, not merely
        // standing on it.
        Assert.True(Manager.instance!.patchesDone >= 12, $"level {level}: {Manager.instance.patchesDone} patches worked");
        Assert.Null(_host.World.Find("/Dialogs/Failed"));
    }

    [Theory]
    [InlineData(3, "Plougher")]
    [InlineData(21, "Seeder")]
    [InlineData(39, "Sprayer")]
    [InlineData(72, "Harvester")]
    public void TheWorkedFieldShowcaseWorksEveryPatchAsTheLevelsMachineAndLeavesTheLevelOpen(int level, string machine)
    {
        General.CurrentLevel = level;
        General.mode_no = LevelNumbering.Mode(level);
        _host.LoadScene("GamePlayShotWorked");
        // The pattern also covers the time before a Manager exists, when the instance is still
        // null.
        Assert.True(_host.RunUntil(() => Manager.instance is { patchesDone: > 0f }, 60 * 2), "the field was never worked");
        _host.StepSeconds(1f);
        var manager = Manager.instance!;
        Assert.Equal(400, manager.patches.Length);
        // Sprayer and harvester work among standing plants, so those must have height. After the
        // plougher and the seeder the plants must be flat.
        var growing = machine is "Sprayer" or "Harvester";
        foreach (var patch in manager.patches)
        {
            Assert.False(patch.GetComponent<Grainwick.Platform.Physics.Collider>()!.Enabled);
            var look = patch.GetComponent<Grainwick.Platform.Rendering.MeshRenderer>()!;
            Assert.True(look.Enabled, $"{patch.Path} not shown");
            // The seeder's patches are turned a quarter around Y, and the other machines' are not.
            Assert.Equal(machine == "Seeder" ? 90f : 0f, patch.Transform.LocalEulerAngles.Y, 2);
            Assert.All(patch.Children, plant => Assert.Equal(growing, plant.Transform.LocalScale.Y > 0f));
        }

        // One patch short of the win: the level plays on with the bar nearly full.
        Assert.Equal(MathF.Ceiling(Manager.Threshold(400f)) - 1f, manager.patchesDone);
        // Three more seconds leave time for a win to show up late, if the count had been enough
        // for one.
        _host.StepSeconds(3f);
        Assert.Equal(LevelOutcome.Open, UIScript.instance!.Outcome);
        Assert.Equal(0, _host.World.Lifecycle.ExceptionCount);
    }

    [Fact]
    public void TheWorkedFieldShowcaseLeavesALevelWithoutFieldWorkAsItIs()
    {
        General.CurrentLevel = 7;
        General.mode_no = LevelNumbering.Mode(7);
        _host.LoadScene("GamePlayShotWorked");
        _host.StepSeconds(1f);
        // The showcase reports in the log that it has nothing to work, and the level carries on
        // without an exception.
        Assert.Contains(_host.LogSink.Lines, l => l.Message.Contains("level 7 has no field work", StringComparison.Ordinal));
        Assert.Equal(LevelOutcome.Open, UIScript.instance!.Outcome);
        Assert.Equal(0, _host.World.Lifecycle.ExceptionCount);
    }

    /// <summary>
    /// 0 and 76 lie just outside the two ends of the range, and -3 checks that a negative number is
    /// refused as a level too.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("76")]
    [InlineData("-3")]
    public void ALevelOutsideTheGameIsRefusedOnTheCommandLine(string level)
    {
        var error = new StringWriter();
        var dir = Path.Combine(Path.GetTempPath(), "grainwick-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            var code = Cli.Run(["--headless", "--scene", "GamePlay", "--level", level, "--frames", "1", "--data-dir", dir], new StringWriter(), error);
            Assert.Equal(ExitCodes.Usage, code);
            Assert.Contains($"--level must be a level from 1 to 75, not {level}.", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // A refused run may end before it creates the directory, and deleting a missing one
            // would throw.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void TheCommandLineOpensTheChosenLevel()
    {
        var output = new StringWriter();
        var dir = Path.Combine(Path.GetTempPath(), "grainwick-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            var code = Cli.Run(["--headless", "--scene", "GamePlay", "--level", "44", "--frames", "30", "--strict", "--data-dir", dir], output, new StringWriter());
            Assert.Equal(ExitCodes.Ok, code);
            // Level 44 comes after two full modes of 15, so its mode is 2, counted from 0, and its
            // position is 44 - 30 = 14, counted from 1.
            Assert.Contains("Level 44 built (mode 2, position 14)", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
