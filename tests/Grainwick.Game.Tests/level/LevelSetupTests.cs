/*
 * Checks what the controller builds from the chosen level, mode and tractor, and what happens up
 * to the press on OK. Roots, markers, machine areas, scenery and the tractor are in place once the
 * fixture's constructor returns. The first host step then fills the labels and types the first
 * letter of the objective, and later steps type the rest. OK closes the objective, starts time and
 * music, and shows the banner. Tests therefore check the setup without stepping, and step once
 * before they look at the objective.
 */
using System.Numerics;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Level;

public class LevelSetupTests
{
    [Fact]
    public void WithNoLevelChosenTheSceneBuildsLevelOne()
    {
        using var f = new LevelFixture(level: 0, mode: 0);
        Assert.Equal(1, General.CurrentLevel);
        Assert.Contains("Current Level : 1", f.Host.LogLines);
        Assert.True(f.Active("Ground/Levels/Level1"));
        Assert.Equal(1f, f.Host.World.Time.Scale);
        Assert.Same(f.Ui, UIScript.instance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(47)]
    [InlineData(70)]
    [InlineData(75)]
    public void OnlyTheLevelsOwnRootMarkerAndMachineAreaShow(int level)
    {
        using var f = new LevelFixture(level);
        var ui = f.Ui;
        // The fixture sets only the parents, so these arrays show that the controller collected
        // one child per level, the placeholder included.
        Assert.Equal(76, ui.levels.Length);
        Assert.Equal(76, ui.machineArea.Length);
        for (var l = 0; l <= 75; l++)
        {
            Assert.Equal(l == level, ui.levels[l].ActiveSelf);
            // Levels without a marker have null here, which counts as hidden.
            Assert.Equal(l == level && LevelFixture.IsLocation(l), ui.Finish_Positions[l]?.ActiveSelf ?? false);
            // Hitching levels show their own area; every other area keeps the scene's state (only 0 was shown).
            var expectedArea = l == 0 || (l == level && LevelNumbering.Kind(level) == LevelKind.Hitching);
            Assert.Equal(expectedArea, ui.machineArea[l].ActiveSelf);
        }
    }

    [Fact]
    public void TheMachineAreaLevelsAreTheHitchingPositionsOfEveryMode()
    {
        // The range runs past both ends on purpose. 76 would be position 1 of a sixth mode and
        // must not count, nor must 0. Within each mode the positions are 1, 4, 7 and 10, so 61 is
        // 60 + 1.
        var withArea = Enumerable.Range(0, 77).Where(UIScript.HasMachineArea);
        Assert.Equal([1, 4, 7, 10, 16, 19, 22, 25, 31, 34, 37, 40, 46, 49, 52, 55, 61, 64, 67, 70], withArea);
    }

    [Fact]
    public void TheSceneryIsACopyOfItsTemplateInTheTemplatesPlace()
    {
        using var f = new LevelFixture(5);
        // The copy keeps the template's name, so the two are told apart by order: the template
        // comes first among the roots.
        var copies = f.Host.World.Scenes.ActiveScene.Roots.Where(r => r.Name == "EnvironmentTemplate").ToList();
        Assert.Equal(2, copies.Count);
        Assert.False(copies[0].ActiveSelf);
        Assert.True(copies[1].ActiveInHierarchy);
        Assert.Equal(new Vector3(3, 0, 4), copies[1].Transform.Position);
        Assert.Equal("Barn", copies[1].GetChild(0).Name);
    }

    [Theory]
    [InlineData(0, 1.278f)]
    [InlineData(1, 1.278f)]
    [InlineData(2, 1.8358f)]
    [InlineData(3, 1.8358f)]
    public void TheChosenTractorStandsAtTheStartPoseAtItsHeight(int vehicle, float height)
    {
        using var f = new LevelFixture(12, vehicle: vehicle);
        var ui = f.Ui;
        for (var t = 0; t < 4; t++)
        {
            Assert.Equal(t == vehicle, ui.tractorArr[t]!.ActiveSelf);
        }

        var tractor = ui.tractorArr[vehicle]!.Transform;
        // x and z come from the pose of level 12, but its height of 0.25 is replaced by the
        // tractor's own: 1.278 for the first two, 1.8358 for the others.
        Assert.Equal(new Vector3(12, height, -24), tractor.LocalPosition);
        Assert.Equal(12f, tractor.EulerAngles.Y, 3);
        Assert.Equal(vehicle, ui._num);
        Assert.Equal(1.278f, ui.T1Y);
        Assert.Equal(1.8358f, ui.T2Y);
    }

    [Fact]
    public void AStoredTractorThatDoesNotExistIsReplacedByTheFirstWithALogLine()
    {
        // Valid tractors are 0 to 3.
        using var f = new LevelFixture(3, vehicle: 7);
        Assert.True(f.Ui.tractorArr[0]!.ActiveSelf);
        Assert.Equal(0, f.Ui._num);
        Assert.Contains(f.Host.LogLines, l => l.Contains("No tractor 7", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelWithoutARootFailsItsBuildWithAClearLogLine()
    {
        // The children are numbered 0 to 75, so level 76 would need a 77th. The fixture is still
        // created and the failure is found in the log.
        using var f = new LevelFixture(76, mode: 4);
        Assert.Contains(f.Host.LogLines, l => l.Contains("LevelsParent needs a child for level 76 but has 76", StringComparison.Ordinal));
    }

    /// <summary>
    /// The banner counts modes from 1 and takes the position as level - 15 * mode: level 44 in mode
    /// 2 gives 44 - 30 = 14 and "Mode 3".
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, "Mode 1   LEVEL 1")]
    [InlineData(31, 2, 1, "Mode 3   LEVEL 1")]
    [InlineData(44, 2, 14, "Mode 3   LEVEL 14")]
    [InlineData(75, 4, 15, "Mode 5   LEVEL 15")]
    // The position follows the mode the mission screen set, not the level's own mode.
    [InlineData(20, 0, 20, "Mode 1   LEVEL 20")]
    public void OkShowsTheBannerForThreeSecondsOfGameTime(int level, int mode, int position, string banner)
    {
        using var f = new LevelFixture(level, mode);
        Assert.Equal(position, f.Ui.CurrentPosition);
        Assert.Equal("", f.Text("Canvas/Banner"));
        f.StartPlay();
        Assert.Equal(banner, f.Text("Canvas/Banner"));
        Assert.Contains("Current Level is :  " + position, f.Host.LogLines);
        Assert.False(f.Active("Canvas/Objective"));
        // 2.9 s and 3.1 s enclose the three seconds.
        f.Host.StepSeconds(2.9f);
        Assert.Equal(banner, f.Text("Canvas/Banner"));
        f.Host.StepSeconds(0.2f);
        Assert.Equal("", f.Text("Canvas/Banner"));
    }

    /// <summary>
    /// The rows hold the first and last position of each kind of work, where a wrong limit would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(1, "PLOUGHING")]
    [InlineData(3, "PLOUGHING")]
    [InlineData(4, "SEEDING")]
    [InlineData(6, "SEEDING")]
    [InlineData(7, "SPRAYING")]
    [InlineData(9, "SPRAYING")]
    [InlineData(10, "HARVESTING")]
    [InlineData(12, "HARVESTING")]
    [InlineData(13, "TRANSPORT")]
    [InlineData(15, "TRANSPORT")]
    public void TheHeadingNamesTheWorkOfThePosition(int position, string heading)
    {
        Assert.Equal(heading, UIScript.HeadingFor(position));
        using var f = new LevelFixture(LevelNumbering.Level(3, position));
        f.Host.Step();
        Assert.Equal(heading, f.Text("Canvas/Objective/Heading"));
    }

    [Fact]
    public void APositionOutsideTheModeLeavesTheScenesHeading()
    {
        Assert.Null(UIScript.HeadingFor(0));
        Assert.Null(UIScript.HeadingFor(16));
        // Level 20 in mode 0 has position 20, which is past 15, so the text set by the fixture
        // must survive the first step.
        using var f = new LevelFixture(20, mode: 0);
        f.Host.Step();
        Assert.Equal("SCENE HEADING", f.Text("Canvas/Objective/Heading"));
    }

    [Fact]
    public void TheObjectiveIsTypedWithATickPerLetterAndOkWaitsForTheLastOne()
    {
        using var f = new LevelFixture(2, configure: ui => ui.letterPause = 0.1f);
        // Stored after the scene was loaded, yet shown below, because the coin label is filled
        // only in the first step.
        f.Host.Store.SetInt(ProgressKeys.TotalScore, 340);
        AudioListener.Of(f.Host.World).Paused = true;
        Assert.True(f.Active("Canvas/Loading"));
        f.Host.Step();
        var tick = f.Obj("Controller").GetComponent<AudioSource>()!;
        var ok = f.Obj("Canvas/Objective/OK").GetComponent<Button>()!;
        Assert.False(AudioListener.Of(f.Host.World).Paused);
        Assert.False(f.Active("Canvas/Loading"));
        Assert.True(f.Active("Canvas/Objective"));
        Assert.Equal("340", f.Text("Canvas/Coins"));
        Assert.Equal(200, f.Ui.Score);
        // The first letter and its tick come in the first step, without a wait before them.
        Assert.Equal("P", f.Shown("Canvas/Objective/Text"));
        Assert.Equal(1, tick.PlayCount);
        Assert.False(ok.Interactable);

        // The other five letters follow at 0.1 s each, so the word is whole by 0.5 s. OK still
        // waits for the pause after the last letter, which ends at 0.6 s: it is locked at 0.55 s
        // and free at 0.65 s.
        f.Host.StepSeconds(0.55f);
        Assert.Equal("Plough", f.Shown("Canvas/Objective/Text"));
        Assert.Equal(6, tick.PlayCount);
        Assert.False(ok.Interactable);
        f.Host.StepSeconds(0.1f);
        Assert.True(ok.Interactable);
        Assert.Equal(6, tick.PlayCount);
    }

    [Fact]
    public void OkPressedBeforeTheLastLetterStopsTheTypingAndLeavesTheWholeText()
    {
        using var f = new LevelFixture(2, configure: ui => ui.letterPause = 0.1f);
        f.Host.Step();
        f.Host.StepSeconds(0.15f);
        var tick = f.Obj("Controller").GetComponent<AudioSource>()!;
        // Counts the ticks so far; the check below ensures that typing is still under way when OK
        // is pressed.
        var typed = tick.PlayCount;
        Assert.True(typed < 6);
        // As a script does: OK before the typing ends.
        f.Ui.BtnOk();
        f.Host.StepSeconds(1f);
        Assert.Equal("Plough", f.Shown("Canvas/Objective/Text"));
        // One more tick is tolerated after OK, but not the rest of the word, although the whole
        // text shows.
        Assert.InRange(tick.PlayCount, typed, typed + 1);
    }

    [Fact]
    public void AnEmptyObjectiveLetsOkBePressedAtOnce()
    {
        // Replaces only the text of level 2, the one being loaded.
        using var f = new LevelFixture(2, configure: ui => ui.objTextArray[2] = "");
        f.Host.Step();
        Assert.True(f.Obj("Canvas/Objective/OK").GetComponent<Button>()!.Interactable);
        Assert.Equal(0, f.Obj("Controller").GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void OkClicksStartsTimeAndTheMusicAndNoteOkClosesTheNote()
    {
        using var f = new LevelFixture(2);
        f.Host.Step();
        // Music and time are switched off first, so that only BtnOk can have turned them on again.
        f.Sound("AudioSource").Enabled = false;
        f.Host.World.Time.Scale = 0f;
        f.Ui.BtnOk();
        Assert.Equal(1, f.Sound("ClickSound").PlayCount);
        Assert.True(f.Sound("AudioSource").Enabled);
        Assert.Equal(1f, f.Host.World.Time.Scale);
        f.Ui.Note_OK();
        Assert.False(f.Active("Canvas/Note"));
    }
}
