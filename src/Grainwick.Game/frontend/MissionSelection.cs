using System.Globalization;
using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// The mission screen: five mode panels, each with its fifteen level buttons. A level button sets
/// the current level and starts the gameplay scene loading behind the loading bar, when the level
/// belongs to the mode panel on show and is unlocked.
/// </summary>
public class MissionSelection : Behaviour
{
    public const string GameScene = "GamePlay";

    public static MissionSelection? instance;

    public SceneObject? SelectionPanel;
    public SceneObject? loadingUI;
    public Image? loadingBar;
    public Text? TotalEarning;
    public SceneObject?[] panels = [];
    public SceneObject?[] Buttons = [];
    public SceneObject?[] rewardedBtns = [];

    /// <summary>Declared for a rewarded unlock that no operation grants; cleared on every activation.</summary>
    public bool rewardedUnlock;
    public SceneObject? rewardedDialogue;
    public Text? rewardedText;

    /// <summary>The note shown when a locked level's rewarded button is pressed.</summary>
    public SceneObject? lockedNote;
    public Text? lockedNoteText;

    private bool _loading;

    /// <summary>True from a level's start until the gameplay scene replaces this one (or the load fails).</summary>
    public bool IsLoading => _loading;

    protected override void OnActivated()
    {
        rewardedUnlock = false;
        // A note left open by the back key is not waiting on the next visit.
        lockedNote?.SetActive(false);
        FrontEnd.SetCanvas(World, CanvasRenderMode.Overlay);
    }

    protected override void OnFirstFrame()
    {
        instance = this;
        for (var n = 0; n < Buttons.Length; n++)
        {
            Unlocking(n);
            if (World.Store.GetInt(ProgressKeys.LevelLock(n)) == 0 && n < rewardedBtns.Length)
            {
                rewardedBtns[n]?.SetActive(false);
            }

            World.Log.Debug("Level State : " + World.Store.GetInt(ProgressKeys.LevelLock(n)).ToString(CultureInfo.InvariantCulture));
        }

        if (Buttons.Length > 0 && Buttons[0] is { ChildCount: > 0 } placeholder)
        {
            placeholder.GetChild(0).SetActive(true);
        }
    }

    protected override void Update()
    {
        if (FrontEnd.BackPressed(World))
        {
            FrontEnd.Click(World);
            Enabled = false;
            Owner.SetActive(false);
            OpenGarage();
            FrontEnd.SetCanvas(World, CanvasRenderMode.Camera);
        }

        if (TotalEarning is not null)
        {
            TotalEarning.Value = FrontEnd.Coins(World);
        }
    }

    /// <summary>Applies the lock state of level n to its button: unlocked buttons take clicks and lose their lock overlay.</summary>
    public void Unlocking(int num)
    {
        if (num < 0 || num >= Buttons.Length || Buttons[num] is not { } button)
        {
            return;
        }

        if (World.Store.GetInt(ProgressKeys.LevelLock(num)) == 0)
        {
            if (button.GetComponent<Button>() is { } b)
            {
                b.Enabled = true;
            }

            if (button.ChildCount > 2)
            {
                button.GetChild(2).SetActive(false);
            }
        }
    }

    public void ModeSelected(int num)
    {
        FrontEnd.Interstitial(World);
        General.mode_no = num;
        if (num >= 0 && num < panels.Length)
        {
            panels[num]?.SetActive(true);
        }
    }

    public void PanelBack()
    {
        FrontEnd.Click(World);
        foreach (var p in panels)
        {
            p?.SetActive(false);
        }
    }

    public void LevelSelected(int num)
    {
        // A second click while the first level loads must not change the level being loaded.
        if (_loading)
        {
            return;
        }

        FrontEnd.Click(World);
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i] is { ChildCount: > 0 } b)
            {
                b.GetChild(0).SetActive(i == num);
            }
        }

        General.CurrentLevel = num;
        Play();
    }

    public void Play()
    {
        var level = General.CurrentLevel;
        if (_loading || !LevelNumbering.IsLevel(level))
        {
            return;
        }

        var mode = LevelNumbering.Mode(level);
        if (mode >= panels.Length || panels[mode] is not { ActiveSelf: true })
        {
            return;
        }

        // Only a level that is won open: a locked level never starts, whatever set the current level.
        if (!StoredProgress.IsUnlocked(World.Store, level))
        {
            World.Log.Info($"Level {level.ToString(CultureInfo.InvariantCulture)} is locked and does not start");
            return;
        }

        _loading = true;
        FrontEnd.Click(World);
        StartSequence(AsynchronousLoad(GameScene));
        loadingUI?.SetActive(true);
        Enabled = false;
        FrontEnd.Interstitial(World);
    }

    /// <summary>Loads the scene behind the loading bar, letting it activate once it is built (progress 0.9).</summary>
    public IEnumerator<Wait?> AsynchronousLoad(string scene)
    {
        yield return null;
        var op = World.Scenes.LoadAsync(scene);
        op.AllowActivation = false;
        while (!op.IsDone)
        {
            if (loadingBar is not null)
            {
                loadingBar.FillAmount += op.Progress;
            }

            if (op.Progress >= 0.9f)
            {
                op.AllowActivation = true;
            }

            yield return null;
        }

        if (op.Error is not null)
        {
            // Still here: the screen comes back rather than waiting behind a bar that never ends.
            World.Log.Error($"Loading {scene} failed: {op.Error.Message}; the mission screen stays.");
            _loading = false;
            loadingUI?.SetActive(false);
            if (loadingBar is not null)
            {
                loadingBar.FillAmount = 0f;
            }

            Enabled = true;
        }
    }

    public void Back()
    {
        FrontEnd.Click(World);
        OpenGarage();
        Owner.SetActive(false);
        Enabled = false;
    }

    /// <summary>A locked level's rewarded button: it says what opens the level; no ad unlocks a level.</summary>
    public void RewardedPressed(int num)
    {
        FrontEnd.Click(World);
        if (lockedNoteText is not null)
        {
            lockedNoteText.Value = num > 1 && LevelNumbering.IsLevel(num)
                ? $"Win level {(num - 1).ToString(CultureInfo.InvariantCulture)} to open level {num.ToString(CultureInfo.InvariantCulture)}."
                : "Win the level before this one to open it.";
        }

        lockedNote?.SetActive(true);
    }

    public void CloseNote()
    {
        FrontEnd.Click(World);
        lockedNote?.SetActive(false);
    }

    private void OpenGarage()
    {
        if (SelectionPanel is null)
        {
            return;
        }

        SelectionPanel.SetActive(true);
        if (SelectionPanel.GetComponent<Garrage>() is { } garage)
        {
            garage.Enabled = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
