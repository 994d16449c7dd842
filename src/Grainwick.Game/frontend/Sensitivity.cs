using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// Sound and music volume for a settings panel of its own. The two bars are the settings: their
/// fills (0..1, in steps of 0.2) are applied and stored every frame, so a change is kept at once.
/// The sound volume is the listener's and scales the music too.
/// </summary>
public class Sensitivity : Behaviour
{
    /// <summary>One press of a volume button.</summary>
    public const float Step = 0.2f;

    public Image? soundB;
    public Image? musicB;
    public AudioSource? music;

    protected override void OnFirstFrame()
    {
        music = World.Find("AudioSource")?.GetComponent<AudioSource>();
        if (soundB is not null)
        {
            soundB.FillAmount = Stored(ProgressKeys.Volume);
        }

        if (musicB is not null)
        {
            musicB.FillAmount = Stored(ProgressKeys.Music);
        }
    }

    // A volume never stored (a level opened before the menu's first run) is the first run's full
    // volume, so that opening the panel does not silence the game by writing 0 back.
    private float Stored(string key) => World.Store.HasKey(key) ? World.Store.GetFloat(key) : 1f;

    protected override void Update() => ApplyBars(World, soundB, musicB, music);

    /// <summary>The volume bars as they stand, on the listener, the music and the saved progress (every frame a panel with bars runs).</summary>
    public static void ApplyBars(World world, Image? soundB, Image? musicB, AudioSource? music)
    {
        if (soundB is not null)
        {
            AudioListener.Of(world).Volume = soundB.FillAmount;
            world.Store.SetFloat(ProgressKeys.Volume, soundB.FillAmount);
        }

        if (musicB is not null)
        {
            if (music is not null)
            {
                music.Volume = musicB.FillAmount;
            }

            world.Store.SetFloat(ProgressKeys.Music, musicB.FillAmount);
        }
    }

    public void IncSound() => Raise(soundB);

    public void DecSound() => Lower(soundB);

    public void IncMusic() => Raise(musicB);

    public void DecMusic() => Lower(musicB);

    /// <summary>
    /// Puts the stored volumes on the listener and on the music of the scene object "AudioSource",
    /// for a scene that opens on a screen with no volume controls running. Nothing before the first
    /// run has written the volumes, when they would read as silence.
    /// </summary>
    public static void ApplyStored(World world)
    {
        if (StoredProgress.FirstRunPending(world.Store))
        {
            return;
        }

        AudioListener.Of(world).Volume = world.Store.GetFloat(ProgressKeys.Volume);
        if (world.Find("AudioSource")?.GetComponent<AudioSource>() is { } music)
        {
            music.Volume = world.Store.GetFloat(ProgressKeys.Music);
        }
    }

    /// <summary>One step up unless the bar is full; the image keeps the fill within 0..1.</summary>
    public static void StepUp(Image bar)
    {
        if (bar.FillAmount < 1f)
        {
            bar.FillAmount += Step;
        }
    }

    /// <summary>One step down unless the bar is empty.</summary>
    public static void StepDown(Image bar)
    {
        if (bar.FillAmount > 0f)
        {
            bar.FillAmount -= Step;
        }
    }

    private void Raise(Image? bar)
    {
        Click();
        if (bar is not null)
        {
            StepUp(bar);
        }
    }

    private void Lower(Image? bar)
    {
        Click();
        if (bar is not null)
        {
            StepDown(bar);
        }
    }

    private void Click() => World.Find("ClickSound")?.GetComponent<AudioSource>()?.Play();
}
