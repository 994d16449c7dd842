using Grainwick.Platform.Ads;
using Grainwick.Platform.Ads.AdMob;
using Grainwick.Platform.Ads.Lumo;
using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;

namespace Grainwick.Mediation;

/// <summary>
/// What the package runs on: the world it serves (log, resources, main-thread dispatcher), the
/// two ad SDKs and a real-time timer for retries. SDK events arrive on worker threads; adapters
/// hand them to <see cref="Post"/> so that everything reaches the game on the main thread.
/// </summary>
public static class QuillonPlatform
{
    private static Func<AdSimulator> _simulatorFactory = static () => new AdSimulator();
    private static AdSimulator? _simulator;
    private static MobileAdsSdk? _adMob;
    private static LumoAdsSdk? _lumo;
    private static volatile World? _world;

    /// <summary>The world the package serves, once a mediation object has bound it.</summary>
    public static World? World => _world;

    /// <summary>The device the SDK stand-ins share.</summary>
    public static AdSimulator Simulator => _simulator ??= _simulatorFactory();

    public static MobileAdsSdk AdMob => _adMob ??= new MobileAdsSdk(Simulator);

    public static LumoAdsSdk Lumo => _lumo ??= new LumoAdsSdk(Simulator);

    /// <summary>Binds the package to the world (first caller wins per run); the SDKs follow its network and clock.</summary>
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_world == world)
        {
            return;
        }

        _world = world;
        Simulator.AttachTo(world);
    }

    /// <summary>Runs the work on the main thread at the start of the next frame (from any thread).</summary>
    public static void Post(Action work)
    {
        if (_world is { } world)
        {
            world.Dispatcher.Post(work);
        }
    }

    /// <summary>
    /// Runs the work on the main thread after real seconds (not slowed by the time scale), counted
    /// from the frame it is asked in; null when no world is bound.
    /// </summary>
    public static TimerHandle? After(float realSeconds, Action work) => _world?.Timers.After(realSeconds, work, TimeKind.Real);

    /// <summary>Where the SDK stand-ins' device comes from from now on; null is a real-time device.</summary>
    internal static void UseSimulator(Func<AdSimulator>? simulatorFactory) =>
        _simulatorFactory = simulatorFactory ?? (static () => new AdSimulator());

    /// <summary>Forgets the world and the SDKs; the next use makes new ones with the factory.</summary>
    internal static void Reset()
    {
        _world = null;
        _simulator = null;
        _adMob = null;
        _lumo = null;
    }
}

/// <summary>
/// The optional time-out and capped, backed-off retry of one adapter's loads (settings in the
/// configuration; off by default). Lives on the main thread.
/// </summary>
internal sealed class LoadRetry(string name)
{
    private int _attempts;
    private int _load;
    private bool _awaiting;

    /// <summary>A load was asked for: watch it for the time-out.</summary>
    public void Started(Action reload)
    {
        _awaiting = true;
        var load = ++_load;
        if (AdSequence.Instance is not { loadTimeoutSeconds: > 0f } cfg)
        {
            return;
        }

        QuillonPlatform.After(cfg.loadTimeoutSeconds, () =>
        {
            if (_awaiting && load == _load)
            {
                Logs.ShowLog($"{name} load timed out after {cfg.loadTimeoutSeconds} s", LogType.Log);
                _awaiting = false;
                ScheduleRetry(reload);
            }
        });
    }

    public void Succeeded()
    {
        _awaiting = false;
        _attempts = 0;
    }

    /// <summary>A load failed: try again later unless the cap is reached (or it already timed out).</summary>
    public void Failed(Action reload)
    {
        if (!_awaiting)
        {
            return;
        }

        _awaiting = false;
        ScheduleRetry(reload);
    }

    private void ScheduleRetry(Action reload)
    {
        if (AdSequence.Instance is not { loadRetryLimit: > 0 } cfg || _attempts >= cfg.loadRetryLimit)
        {
            return;
        }

        var delay = cfg.loadRetryDelaySeconds * MathF.Pow(2f, _attempts);
        _attempts++;
        Logs.ShowLog($"{name} load retry {_attempts} of {cfg.loadRetryLimit} in {delay} s", LogType.Log);
        QuillonPlatform.After(delay, reload);
    }
}
