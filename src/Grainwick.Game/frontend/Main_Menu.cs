using Grainwick.Mediation;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// The main menu: coins, Play (to the garage), settings with the sound and music bars, the quit
/// dialog and the three outside pages. Its first frame writes the first-run defaults when they are
/// missing; the bars are the volume settings and are applied and stored every frame.
/// </summary>
public class Main_Menu : Behaviour
{
    public SceneObject? SelectionPanel;
    public SceneObject? quitPanel;
    public SceneObject? settingsPanel;
    public Text? TotalEarning;
    public Image? soundB;
    public Image? musicB;
    public AudioSource? music;

    private GameLinks? _links;
    private bool _bannerWaits;

    protected override void OnActivated()
    {
        StoredProgress.EnsureOwnedFlags(World.Store);
        FrontEnd.SetCanvas(World, CanvasRenderMode.Overlay);
        EnableRespectivePanel.menuPanelNum = 1;
    }

    protected override void OnFirstFrame()
    {
        // A menu opened before the mediator finished starting asks once it has, rather than never.
        _bannerWaits = QuillonAdsMediation.Instance is { isInitialized: false };
        if (!_bannerWaits)
        {
            FrontEnd.Banner(World);
        }

        if (StoredProgress.FirstRunPending(World.Store))
        {
            FirstTime();
        }

        music = World.Find("AudioSource")?.GetComponent<AudioSource>();
        if (soundB is not null)
        {
            soundB.FillAmount = World.Store.GetFloat(ProgressKeys.Volume);
        }

        if (musicB is not null)
        {
            musicB.FillAmount = World.Store.GetFloat(ProgressKeys.Music);
        }
    }

    protected override void Update()
    {
        if (_bannerWaits && QuillonAdsMediation.Instance is not { isInitialized: false })
        {
            _bannerWaits = false;
            FrontEnd.Banner(World);
        }

        // The controls help takes the back key for itself: it closes, and the menu stays as it was.
        if (FrontEnd.BackPressed(World) && World.FindObjectOfType<ControlsHelp>() is null)
        {
            FrontEnd.Click(World);
            settingsPanel?.SetActive(false);
            quitPanel?.SetActive(true);
        }

        Sensitivity.ApplyBars(World, soundB, musicB, music);

        if (TotalEarning is not null)
        {
            TotalEarning.Value = FrontEnd.Coins(World);
        }
    }

    /// <summary>The first-run defaults of the saved progress.</summary>
    public void FirstTime() => StoredProgress.WriteFirstRunDefaults(World.Store);

    public void Play()
    {
        FrontEnd.Click(World);
        Owner.SetActive(false);
        Enabled = false;
        if (SelectionPanel is not null)
        {
            SelectionPanel.SetActive(true);
            if (SelectionPanel.GetComponent<Garrage>() is { } garage)
            {
                garage.Enabled = true;
            }
        }

        FrontEnd.Interstitial(World);
    }

    public void Settings()
    {
        FrontEnd.Click(World);
        FrontEnd.Interstitial(World);
        settingsPanel?.SetActive(true);
    }

    public void BackFromSettings()
    {
        FrontEnd.Click(World);
        settingsPanel?.SetActive(false);
    }

    public void IncSound() => Step(soundB, up: true);

    public void DecSound() => Step(soundB, up: false);

    public void IncMusic() => Step(musicB, up: true);

    public void DecMusic() => Step(musicB, up: false);

    public void More() => Open(Links().DeveloperPage);

    public void Privacy() => Open(Links().privacy);

    public void RateUs() => Open(Links().GamePage);

    public void Exit()
    {
        FrontEnd.Click(World);
        FrontEnd.Interstitial(World);
        quitPanel?.SetActive(true);
    }

    public void Quit_Yes()
    {
        FrontEnd.Click(World);
        World.App.Quit();
    }

    public void Quit_No()
    {
        FrontEnd.Click(World);
        quitPanel?.SetActive(false);
    }

    private void Step(Image? bar, bool up)
    {
        FrontEnd.Click(World);
        if (bar is null)
        {
            return;
        }

        if (up)
        {
            Sensitivity.StepUp(bar);
        }
        else
        {
            Sensitivity.StepDown(bar);
        }
    }

    private void Open(string url)
    {
        FrontEnd.Click(World);
        World.App.OpenUrl(url);
    }

    private GameLinks Links() => _links ??= GameLinks.Load(World);
}
