using Grainwick.Platform.Audio;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Timing;

namespace Grainwick.Game;

// The level's outcome: dialogs, payment and unlock, pause, the reward count-down, and leaving.
public partial class UIScript
{
    /// <summary>The run's closing panel, shown after the last level's reward instead of a level 76.</summary>
    public Grainwick.Platform.Core.SceneObject? dia_finale;

    /// <summary>Seconds of real time the closing panel stays before the mission screen opens.</summary>
    public float finaleSeconds = 3f;

    private LevelOutcome outcome;
    private bool paid;
    private bool loading;
    private SceneLoadOperation? levelLoad;

    /// <summary>What the first report decided; later reports of either kind are ignored.</summary>
    public LevelOutcome Outcome => outcome;

    /// <summary>The load started by <see cref="LoadTheLevel"/>, if any.</summary>
    public SceneLoadOperation? LevelLoad => levelLoad;

    /// <summary>The field work reports that the level is won.</summary>
    public void SuccessFunction()
    {
        if (!Decide(LevelOutcome.Won))
        {
            return;
        }

        controller_canvas?.SetActive(false);
        Sound("SuccessSOUND")?.Play();
        CallLater(nameof(Dia_Success), 2f);
        if (scoreText is not null)
        {
            scoreText.Value = Decimal(score);
        }
    }

    /// <summary>The field work reports that the level is lost.</summary>
    public void FailFunction()
    {
        if (!Decide(LevelOutcome.Lost))
        {
            return;
        }

        Sound("FailSOUND")?.Play();
        CallLater(nameof(Dia_Failed), 1.5f);
    }

    /// <summary>Opens the success dialog, pays the reward and unlocks the next level.</summary>
    public void Dia_Success()
    {
        // The reward is paid once, however this is reached.
        if (paid)
        {
            World.Log.Info("Success dialog already shown: nothing paid again");
            return;
        }

        paid = true;
        var level = General.CurrentLevel;
        RequestInterstitial();
        AudioListener.Of(World).Paused = true;
        if (curret_level >= 5)
        {
            // Real time: the dialog stops game time, and the prompt belongs over the dialog.
            CallLaterRealTime(nameof(ShowRatePopup), 1.25f);
        }

        if (level <= LevelNumbering.LastLevel - 1)
        {
            World.Store.SetInt(ProgressKeys.LevelLock(level + 1), 0);
        }

        btn_pause?.SetActive(false);
        dia_success?.SetActive(true);
        World.Store.SetInt(ProgressKeys.TotalScore, World.Store.GetInt(ProgressKeys.TotalScore) + score);
        World.Time.Scale = 0f;
        SendLevelEvent("LevelComplete", level);
    }

    /// <summary>Opens the failure dialog; nothing is stored.</summary>
    public void Dia_Failed()
    {
        World.Time.Scale = 0f;
        AudioListener.Of(World).Paused = true;
        dia_failed?.SetActive(true);
        RequestInterstitial();
        SendLevelEvent("LevelFailed", General.CurrentLevel);
    }

    public void PauseFunction()
    {
        RequestInterstitial();
        World.Time.Scale = 0f;
        dia_pause?.SetActive(true);
    }

    public void Btn_Paused()
    {
        Click();
        AudioListener.Of(World).Paused = true;
        SetMusicEnabled(false);
        PauseFunction();
    }

    public void Btn_Resume()
    {
        AudioListener.Of(World).Paused = false;
        Click();
        SetMusicEnabled(true);
        World.Time.Scale = 1f;
        dia_pause?.SetActive(false);
    }

    /// <summary>Plays the same level again (or, after <see cref="set_values"/>, the next one).</summary>
    public void Btn_Restart()
    {
        Click();
        World.Time.Scale = 1f;
        LeaveFor(SceneName);
    }

    /// <summary>To the mission screen.</summary>
    public void Btn_Next()
    {
        Click();
        World.Time.Scale = 1f;
        EnableRespectivePanel.menuPanelNum = 3;
        LeaveFor(MenuSceneName);
    }

    /// <summary>To the main menu.</summary>
    public void Btn_MainMenu()
    {
        Click();
        EnableRespectivePanel.menuPanelNum = 1;
        World.Time.Scale = 1f;
        LeaveFor(MenuSceneName);
    }

    /// <summary>To the mission screen; the menu sets the time scale itself.</summary>
    public void BtnLevels()
    {
        Click();
        EnableRespectivePanel.menuPanelNum = 3;
        LeaveFor(MenuSceneName);
    }

    /// <summary>To the garage; the menu must not open silent, so the audio is unpaused as elsewhere.</summary>
    public void VehicleSelection()
    {
        Click();
        EnableRespectivePanel.menuPanelNum = 2;
        LeaveFor(MenuSceneName);
    }

    /// <summary>Claims the reward: the shown coins count down in real time, then the next level loads.</summary>
    public void claim_btn_pressed()
    {
        backwardcoins = score;
        if (claim_btn is not null)
        {
            claim_btn.Interactable = false;
        }

        coinseffect?.SetActive(true);
        StartSequence(startcoinsbackward());
    }

    /// <summary>One step of the count-down; starts the next step or, at 0, the next level.</summary>
    public IEnumerator<Wait?> startcoinsbackward()
    {
        yield return Wait.RealSeconds(coinsanimationSpeed);
        if (incdcrement > 0)
        {
            backwardcoins -= incdcrement;
        }
        else
        {
            World.Log.Warning($"The count-down step is {incdcrement}; the reward is counted down at once.");
            backwardcoins = 0;
        }

        if (backwardcoins > 0)
        {
            if (scoreText is not null)
            {
                scoreText.Value = Decimal(backwardcoins);
            }

            StartSequence(startcoinsbackward());
            yield break;
        }

        if (scoreText is not null)
        {
            scoreText.Value = "0";
        }

        ShowCoins();
        StartSequence(loadnextlevel());
    }

    public IEnumerator<Wait?> loadnextlevel()
    {
        yield return Wait.RealSeconds(loadingwaittime);
        World.Time.Scale = 1f;
        set_values();
    }

    /// <summary>Moves on to the next level; after the last one the run ends on the mission screen.</summary>
    public void set_values()
    {
        if (General.CurrentLevel >= LevelNumbering.LastLevel)
        {
            ShowFinale();
            return;
        }

        General.CurrentLevel++;
        if (LevelNumbering.IsLevel(General.CurrentLevel))
        {
            General.mode_no = LevelNumbering.Mode(General.CurrentLevel);
        }

        Btn_Restart();
    }

    /// <summary>There is no level after the last: a short closing panel, then the mission screen.</summary>
    public void ShowFinale()
    {
        World.Log.Info("All " + Decimal(LevelNumbering.LastLevel) + " levels completed: back to the mission screen");
        dia_success?.SetActive(false);
        dia_finale?.SetActive(true);
        CallLaterRealTime(nameof(LeaveAfterFinale), Math.Max(0f, finaleSeconds));
    }

    /// <summary>The end of the closing panel: to the mission screen, as Next would.</summary>
    public void LeaveAfterFinale()
    {
        EnableRespectivePanel.menuPanelNum = 3;
        World.Time.Scale = 1f;
        LeaveFor(MenuSceneName);
    }

    /// <summary>
    /// Loads a scene behind the loading bar: the bar gains the load's progress each frame, and
    /// activation is allowed once the progress shows the scene is built (0.9).
    /// </summary>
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

            if (op.Progress == 0.9f)
            {
                op.AllowActivation = true;
            }

            yield return null;
        }

        // Still here: the load failed and this scene stays; the log has the cause.
        LoadFailed(scene);
    }

    /// <summary>Loads the scene of that build index, with no hold on its activation.</summary>
    public void LoadTheLevel(int a)
    {
        loadingScreenBG?.SetActive(true);
        StartSequence(LoadLevelWithRealProgressBar(a));
    }

    public IEnumerator<Wait?> LoadLevelWithRealProgressBar(int a)
    {
        try
        {
            levelLoad = World.Scenes.LoadAsync(a);
        }
        catch (ArgumentOutOfRangeException)
        {
            // The scene manager has logged which build index is missing.
            loadingScreenBG?.SetActive(false);
            yield break;
        }

        yield return null;
    }

    private bool Decide(LevelOutcome report)
    {
        if (outcome != LevelOutcome.Open)
        {
            World.Log.Info($"Level {Decimal(General.CurrentLevel)} already {(outcome == LevelOutcome.Won ? "won" : "lost")}: the {(report == LevelOutcome.Won ? "success" : "failure")} report is ignored");
            return false;
        }

        outcome = report;
        return true;
    }

    /// <summary>Leaves the level for a scene: the loading screen shows and the sound plays on.</summary>
    private void LeaveFor(string scene)
    {
        StartLoad(scene);
        loadingScreenBG?.SetActive(true);
        AudioListener.Of(World).Paused = false;
    }

    private void StartLoad(string scene)
    {
        if (loading)
        {
            World.Log.Info($"A scene is already loading; {scene} is not loaded as well");
            return;
        }

        loading = true;
        StartSequence(AsynchronousLoad(scene));
    }

    private void LoadFailed(string scene)
    {
        loading = false;
        loadingScreenBG?.SetActive(false);
        World.Log.Error($"Leaving for {scene} failed; the level stays.");
    }

    private void RequestInterstitial() => adsStarter.Reachable(World)?.show_intersitial(1);

    private void SendLevelEvent(string name, int level) =>
        World.Analytics.Send(name, new Dictionary<string, object?> { ["GamePlay"] = level + 1 });
}
