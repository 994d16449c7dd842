using System.Globalization;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>How a level has ended so far.</summary>
public enum LevelOutcome
{
    /// <summary>Still playing: no report yet.</summary>
    Open,

    /// <summary>Success was reported first.</summary>
    Won,

    /// <summary>Failure was reported first.</summary>
    Lost,
}

/// <summary>
/// The controller of the gameplay scene. When it is created it shows the current level's root, its
/// finish marker and machine area and places the chosen tractor at the level's start pose; when it
/// becomes active it works out the position within the mode and asks for the banner ad; on its
/// first frame it types out the objective. The field work reports the outcome to it; it opens the
/// dialogs, pays, unlocks, counts the reward down and moves on (see the other parts of this class).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Scene data and buttons know the dialogs and their handlers by these names.")]
public partial class UIScript : Behaviour
{
    public const string SceneName = "GamePlay";

    public const string MenuSceneName = "Menu";

    /// <summary>Tag of a level root that is won at its finish point.</summary>
    public const string LocationTag = "Location";

    public SceneObject? coinseffect;
    private int backwardcoins;
    public float coinsanimationSpeed;
    public int incdcrement;
    public Button? claim_btn;
    public float loadingwaittime = 0.5f;
    public Text? level_no;
    public Text? levelselectedno;
    public Text? TotalEarning;
    private int curret_level;
    public static UIScript? instance;
    private AudioSource? tictic;
    public float letterPause;
    public SceneObject? Plougher_Button_Panel;
    private string message = "";
    private Text? textComp;
    public SceneObject? btn_pause;
    public SceneObject? objective;
    public SceneObject? dia_pause;
    public SceneObject? dia_success;
    public SceneObject? dia_failed;
    public SceneObject? dia_settings;
    public SceneObject? dia_note;
    public SceneObject? btn_okay;
    public SceneObject? machineAreaParent;
    public SceneObject? LevelsParent;
    public SceneObject? environment;
    public SceneObject? rateUsPopup;
    public SceneObject? rateGroup;
    public SceneObject?[] stars = [];
    public SceneObject?[] emojis = [];
    public Text? objText;
    public Text? scoreText;
    public Text? rateUsResponse;
    public SceneObject[] levels = [];
    public SceneObject[] machineArea = [];
    public SceneObject?[] POS = [];
    public SceneObject?[] Finish_Positions = [];
    public SceneObject?[] tractorArr = [];
    private int score;
    public string[] objTextArray = [];
    public int[] scoreArray = [];
    public SceneObject? loadingScreenBG;
    public Image? loadingBar;
    public SceneObject? controller_canvas;
    private float t1y;
    private float t2y;
    public int _num;
    private Grainwick.Platform.Vehicles.VehicleController? driven;

    /// <summary>Position 1..15 of the level within its mode, as the controller worked it out.</summary>
    public int CurrentPosition => curret_level;

    /// <summary>The current level's coin reward, read on the first frame.</summary>
    public int Score => score;

    /// <summary>Reward still shown during the count-down.</summary>
    public int BackwardCoins => backwardcoins;

    /// <summary>Height of tractors 0 and 1 at their start pose.</summary>
    public float T1Y => t1y;

    /// <summary>Height of tractors 2 and 3 at their start pose.</summary>
    public float T2Y => t2y;

    /// <summary>The objective dialog's heading for a position within the mode, or null for none.</summary>
    public static string? HeadingFor(int position) => position switch
    {
        >= 1 and <= 3 => "PLOUGHING",
        >= 4 and <= 6 => "SEEDING",
        >= 7 and <= 9 => "SPRAYING",
        >= 10 and <= 12 => "HARVESTING",
        >= 13 and <= 15 => "TRANSPORT",
        _ => null,
    };

    /// <summary>True for the hitching levels, whose machine area is shown.</summary>
    public static bool HasMachineArea(int level) =>
        LevelNumbering.IsLevel(level) && LevelNumbering.Kind(level) == LevelKind.Hitching;

    protected override void OnCreated()
    {
        if (General.CurrentLevel == 0)
        {
            General.CurrentLevel = 1;
            World.Log.Info("Current Level : " + 1.ToString(CultureInfo.InvariantCulture));
        }

        World.Time.Scale = 1f;
        instance = this;
        t1y = 1.278f;
        t2y = 1.8358f;
        if (environment is not null)
        {
            // The template waits inactive in the scene; its copy is the scenery.
            var copy = World.Instantiate(environment, environment.Transform.Position, environment.Transform.Rotation);
            copy.SetActive(true);
        }

        var level = General.CurrentLevel;
        levels = ChildrenOf(LevelsParent, nameof(LevelsParent), level, deactivate: true);
        levels[level].SetActive(true);
        foreach (var finish in Finish_Positions)
        {
            finish?.SetActive(false);
        }

        if (levels[level].Tag == LocationTag)
        {
            if (level < Finish_Positions.Length && Finish_Positions[level] is { } finish)
            {
                finish.SetActive(true);
            }
            else
            {
                World.Log.Error($"Level {level} is won at its finish point but has no finish marker.");
            }
        }

        if (LevelNumbering.IsLevel(level))
        {
            World.Log.Info($"Level {Decimal(level)} built (mode {Decimal(LevelNumbering.Mode(level))}, position {Decimal(LevelNumbering.Position(level))})");
        }

        machineArea = ChildrenOf(machineAreaParent, nameof(machineAreaParent), level, deactivate: false);
        Enabliong_Machines_Regarding_Levels();
        _num = World.Store.GetInt(ProgressKeys.SelectedVehicle);
        PlaceTractor(level);
    }

    protected override void OnActivated()
    {
        set_currentlevel();
        if (level_no is not null)
        {
            level_no.Value = "";
        }

        adsStarter.Reachable(World)?.show_banner(1);
    }

    protected override void OnFirstFrame()
    {
        AudioListener.Of(World).Paused = false;
        // The level's music keeps the volumes the player set, before any settings dialog opens.
        Sensitivity.ApplyStored(World);
        loadingScreenBG?.SetActive(false);
        var level = General.CurrentLevel;
        score = level < scoreArray.Length ? scoreArray[level] : 0;
        if (objText is not null)
        {
            objText.Value = level < objTextArray.Length ? objTextArray[level] ?? "" : "";
        }

        textComp = objText;
        message = textComp?.Value ?? "";
        if (textComp is not null)
        {
            // Typed out by showing more of the whole text, which is laid out once.
            textComp.VisibleLength = 0;
        }

        tictic = Owner.GetComponent<AudioSource>();
        SetOkInteractable(false);
        ShowCoins();
        ShowObjective();
    }

    /// <summary>
    /// Keys and gamepad drive only while the driving controls show, as touch does: not while they
    /// are hidden, nor while a dialog's shade lies over them.
    /// </summary>
    protected override void Update()
    {
        if (driven is not null)
        {
            driven.InputEnabled = controller_canvas is not { ActiveInHierarchy: false } && !DialogOpen();
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The position within the mode: the level less the offset of the current mode.</summary>
    public void set_currentlevel()
    {
        if (General.mode_no is >= 0 and < LevelNumbering.Modes)
        {
            curret_level = General.CurrentLevel - LevelNumbering.Offset(General.mode_no);
        }
    }

    /// <summary>Shows the machine area of a hitching level; the others keep the state the scene gave them.</summary>
    public void Enabliong_Machines_Regarding_Levels()
    {
        var level = General.CurrentLevel;
        if (HasMachineArea(level) && level < machineArea.Length)
        {
            machineArea[level].SetActive(true);
        }
    }

    /// <summary>Starts typing the objective, shows its dialog and sets the heading.</summary>
    public void ShowObjective()
    {
        StartSequence(TypeText());
        objective?.SetActive(true);
        if (levelselectedno is not null && HeadingFor(curret_level) is { } heading)
        {
            levelselectedno.Value = heading;
        }
    }

    /// <summary>Types the objective one character at a time with a tick, then lets OK be pressed.</summary>
    public IEnumerator<Wait?> TypeText()
    {
        // One pause for every letter: a wait is only read, so the dialog makes none per letter.
        var pause = Wait.Seconds(letterPause);
        for (var typed = 1; typed <= message.Length; typed++)
        {
            if (textComp is not null)
            {
                textComp.VisibleLength = typed;
            }

            tictic?.Play();
            yield return pause;
            if (objective is { ActiveSelf: false })
            {
                // Closed before the end (OK pressed by a script): no more ticks in play.
                break;
            }
        }

        if (textComp is not null)
        {
            textComp.VisibleLength = int.MaxValue;
        }

        SetOkInteractable(true);
    }

    /// <summary>The objective's OK: play starts.</summary>
    public void BtnOk()
    {
        Click();
        World.Time.Scale = 1f;
        objective?.SetActive(false);
        SetMusicEnabled(true);
        set_currentlevel();
        var level = General.CurrentLevel;
        if (LevelNumbering.IsLevel(level))
        {
            var p = curret_level.ToString(CultureInfo.InvariantCulture);
            World.Log.Info("Current Level is :  " + p);
            if (level_no is not null)
            {
                level_no.Value = "Mode " + (General.mode_no + 1).ToString(CultureInfo.InvariantCulture) + "   LEVEL " + p;
            }
        }

        CallLater(nameof(empty_txt), 3f);
    }

    /// <summary>Clears the mode-and-level banner.</summary>
    public void empty_txt()
    {
        if (level_no is not null)
        {
            level_no.Value = "";
        }
    }

    /// <summary>Closes the note dialog.</summary>
    public void Note_OK() => dia_note?.SetActive(false);

    private void PlaceTractor(int level)
    {
        if (_num < 0 || _num >= tractorArr.Length || tractorArr[_num] is null)
        {
            // The choice is put right in the store too, so that the camera, the trailer and the
            // machine's buttons, which read it there, all take the tractor that drives.
            World.Log.Error($"No tractor {_num} to place; the first tractor drives instead.");
            _num = 0;
            World.Store.SetInt(ProgressKeys.SelectedVehicle, 0);
        }

        var tractor = tractorArr[_num] ?? throw new InvalidOperationException($"{Owner.Path}: tractorArr has no tractor 0.");
        var pose = level < POS.Length ? POS[level] : null;
        if (pose is null)
        {
            throw new InvalidOperationException($"{Owner.Path}: POS has no start pose for level {level}.");
        }

        float? height = _num switch
        {
            0 or 1 => t1y,
            2 or 3 => t2y,
            _ => null,
        };
        if (height is { } y)
        {
            var p = pose.Transform.LocalPosition;
            tractor.Transform.LocalPosition = new System.Numerics.Vector3(p.X, y, p.Z);
        }

        tractor.Transform.EulerAngles = pose.Transform.EulerAngles;
        tractor.SetActive(true);
        driven = tractor.GetComponent<Grainwick.Platform.Vehicles.VehicleController>();
    }

    private bool DialogOpen()
    {
        foreach (var dialog in (ReadOnlySpan<SceneObject?>)[objective, dia_pause, dia_success, dia_failed, dia_settings, dia_note, dia_finale, rateUsPopup, loadingScreenBG])
        {
            if (dialog is { ActiveInHierarchy: true })
            {
                return true;
            }
        }

        return false;
    }

    private SceneObject[] ChildrenOf(SceneObject? parent, string field, int level, bool deactivate)
    {
        if (parent is null || parent.ChildCount <= level)
        {
            throw new InvalidOperationException(
                $"{Owner.Path}: {field} needs a child for level {level} but has {parent?.ChildCount ?? 0}.");
        }

        var list = new SceneObject[parent.ChildCount];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = parent.GetChild(i);
            if (deactivate)
            {
                list[i].SetActive(false);
            }
        }

        return list;
    }

    private void SetOkInteractable(bool value)
    {
        if (btn_okay?.GetComponent<Button>() is { } ok)
        {
            ok.Interactable = value;
        }
    }

    private void ShowCoins()
    {
        if (TotalEarning is not null)
        {
            TotalEarning.Value = World.Store.GetInt(ProgressKeys.TotalScore).ToString(CultureInfo.InvariantCulture);
        }
    }

    private AudioSource? Sound(string objectName) => World.Find(objectName)?.GetComponent<AudioSource>();

    /// <summary>The click of every button.</summary>
    private void Click() => Sound("ClickSound")?.Play();

    private void SetMusicEnabled(bool value)
    {
        if (Sound("AudioSource") is { } music)
        {
            music.Enabled = value;
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
