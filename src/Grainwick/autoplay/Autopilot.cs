using System.Globalization;
using System.Numerics;
using Grainwick.Game;
using Grainwick.Platform.Ads;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Autoplay;

/// <summary>How one level ended for the autopilot; <see cref="Locked"/> when the mission screen would not open it.</summary>
internal sealed record LevelResult(int Level, bool Won, double GameSeconds, int Coins, string? Reason)
{
    public bool Locked { get; init; }

    public string Line() => Won
        ? string.Create(CultureInfo.InvariantCulture, $"level {Level}: won in {GameSeconds:0.0} game s, {Coins} coins")
        : Locked
            ? $"level {Level}: locked on this save, so a player cannot open it either: {Reason}"
            : string.Create(CultureInfo.InvariantCulture, $"level {Level}: lost after {GameSeconds:0.0} game s: {Reason}");
}

/// <summary>
/// Plays the game as a player would, one frame at a time, from its first screen: it closes the
/// privacy notice, goes from the main menu through the garage to the mission screen and presses
/// the first level's button, then plays each level (OK on the objective, the level's work, the
/// reward claimed) while the game moves on to the next one itself, until the last level asked
/// for. A lost level is left for the mission screen, where the next level is opened if the save
/// has it unlocked. It reads what a player sees (the screens' buttons and texts, the tractor and
/// the visible machine, flags, bundles, field, storage and water, and the level's colliders to plan
/// routes on) and acts only through <see cref="PilotInput"/> (stick, triggers, clicks). It runs in
/// the world's early phase, before the user interface reads the pointer.
/// </summary>
internal sealed class Autopilot : IFrameSystem
{
    /// <summary>Game seconds a level may take before the autopilot gives it up.</summary>
    public const double LevelLimitSeconds = 480;

    /// <summary>Seconds (of the world's real time) the menus may take to bring a level up.</summary>
    public const double MenuLimitSeconds = 120;

    private const string GameScene = "GamePlay";
    private const string MenuScene = "Menu";
    private const string Missions = "/Canvas/MissionPanel";
    private const string LockedNote = Missions + "/LockedNote";

    private static readonly string[] MachineTags = ["Plougher", "Seeder", "Sprayer", "Harvester"];

    private readonly PilotInput _input;
    private readonly int _last;
    private readonly Action<LevelResult> _report;
    private World? _world;
    private IEnumerator<object?>? _run;
    private Scene? _levelScene;
    private int _level;
    private double _okAt;
    private double _startedAt;
    private Vector2 _lastPos;
    private double _lastPosTime;
    private float _speed;
    private string _doing = "starting the game";
    private string? _giveUp;
    private string? _lockedNote;
    private LevelResult? _result;
    private float _waterRoom = NavGrid.LeastWaterRoom;

    public Autopilot(PilotInput input, int first, int last, Action<LevelResult> report)
    {
        _input = input;
        _level = first;
        _last = last;
        _report = report;
    }

    public FramePhase Phase => FramePhase.Early;

    /// <summary>Where to write each change of what the autopilot does (a watcher's trace), or null.</summary>
    public Action<string>? Trace { get; init; }

    /// <summary>True when the last level asked for has ended, or the autopilot cannot go on.</summary>
    public bool Finished { get; private set; }

    /// <summary>The level being opened or played.</summary>
    public int Level => _level;

    /// <summary>What the autopilot is doing now, for the watcher and the reports.</summary>
    public string Doing => _doing;

    public void Step(World world)
    {
        _world = world;
        _input.NextFrame();
        if (Finished)
        {
            _input.Release();
            return;
        }

        _run ??= Run().GetEnumerator();
        var before = _doing;
        if (!_run.MoveNext())
        {
            Finished = true;
            _input.Release();
        }

        if (Trace is not null && before != _doing)
        {
            var at = Tractor() is null ? "" : string.Create(CultureInfo.InvariantCulture, $" at ({See().Position.X:0.0}, {See().Position.Y:0.0})");
            // Game seconds of the level in play; in the menus, the world's real seconds.
            var clock = _levelScene is not null && ReferenceEquals(W.Scenes.ActiveScene, _levelScene) ? W.Time.Time - _okAt : W.Time.RealTime;
            Trace(string.Create(CultureInfo.InvariantCulture, $"[{clock,6:0.0}] level {_level}: {_doing}{at}"));
        }
    }

    private World W => _world!;

    // ---- what a player sees ----

    private SceneObject? Shown(string path) => W.Find(path) is { ActiveInHierarchy: true } o ? o : null;

    private bool Showing(string path) => Shown(path) is not null;

    private string TextOf(string path) => Shown(path)?.GetComponent<Text>()?.Value ?? "";

    private bool InScene(string name) => W.Scenes.ActiveScene.Name == name;

    // The first shown object of that name under a shown object, looked for as a player scans a screen.
    private static SceneObject? ShownUnder(SceneObject? root, string name)
    {
        if (root is not { ActiveInHierarchy: true })
        {
            return null;
        }

        if (root.Name == name)
        {
            return root;
        }

        foreach (var child in root.Children)
        {
            if (ShownUnder(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private VehicleController? Tractor() =>
        W.FindObjectsOfType<VehicleController>().FirstOrDefault(v => v.Owner.Tag == "Player");

    private Pose See()
    {
        var t = Tractor();
        if (t is null)
        {
            return new Pose(_lastPos, Vector2.UnitY, 0f);
        }

        var p = t.Transform.Position;
        var f = t.Transform.Forward;
        var pos = new Vector2(p.X, p.Z);
        var heading = new Vector2(f.X, f.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector2.Normalize(heading) : Vector2.UnitY;
        var now = W.Time.Time;
        if (now - _lastPosTime > 1e-6)
        {
            var moved = pos - _lastPos;
            _speed = Vector2.Dot(moved, heading) / (float)(now - _lastPosTime);
            if (now - _lastPosTime > 1.0)
            {
                _speed = 0f;
            }

            _lastPos = pos;
            _lastPosTime = now;
        }

        return new Pose(pos, heading, _speed);
    }

    private List<SceneObject> Tagged(string tag) => W.FindAllWithTag(tag).Where(o => o.ActiveInHierarchy).ToList();

    private static Vector2 Flat(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Z);

    private static PlaneBox BoxOf(SceneObject o, BoxKind kind) =>
        o.GetComponent<Collider>() is { } c ? PlaneBox.Of(c, kind) : new PlaneBox(Flat(o), 0.5f, 0.5f, 0f, kind, o.Path);

    private bool Won => Showing("/Dialogs/Success") || Showing("/Dialogs/Finale");

    private bool Lost => Showing("/Dialogs/Failed");

    // The controls hide once the level is decided either way.
    private bool Decided => Won || Lost || !Showing("/Controls");

    // ---- the run ----

    private IEnumerable<object?> Run()
    {
        foreach (var x in StartTheGame())
        {
            yield return x;
        }

        if (_giveUp is not null)
        {
            _report(new LevelResult(_level, false, 0, 0, _giveUp));
            yield break;
        }

        while (_level <= _last)
        {
            foreach (var x in OpenFromMissionScreen())
            {
                yield return x;
            }

            if (_lockedNote is not null)
            {
                _report(new LevelResult(_level, false, 0, 0, _lockedNote) { Locked = true });
                _lockedNote = null;
                _level++;
                continue;
            }

            if (_giveUp is not null)
            {
                _report(new LevelResult(_level, false, 0, 0, _giveUp));
                yield break;
            }

            // From here the game moves from level to level itself, as long as each is won.
            while (true)
            {
                foreach (var x in AwaitLevelScene())
                {
                    yield return x;
                }

                if (_giveUp is not null)
                {
                    _report(new LevelResult(_level, false, 0, 0, _giveUp));
                    yield break;
                }

                foreach (var x in PlayLevel())
                {
                    yield return x;
                }

                var result = _result!;
                _report(result);
                if (_level >= _last)
                {
                    yield break;
                }

                if (!result.Won)
                {
                    foreach (var x in LeaveForMissionScreen())
                    {
                        yield return x;
                    }

                    if (_giveUp is not null)
                    {
                        _report(new LevelResult(_level + 1, false, 0, 0, $"could not leave level {_level} for the mission screen: {_giveUp}"));
                        yield break;
                    }

                    _level++;
                    break;
                }

                foreach (var x in AwaitNextLevel())
                {
                    yield return x;
                }

                _level++;
                if (_giveUp is not null)
                {
                    _report(new LevelResult(_level, false, 0, 0, _giveUp));
                    yield break;
                }
            }
        }
    }

    /// <summary>The first screen: the privacy notice closed if it shows, until the menu is up.</summary>
    private IEnumerable<object?> StartTheGame()
    {
        _doing = "starting the game";
        _giveUp = null;
        var since = W.Time.RealTime;
        while (!InScene(MenuScene))
        {
            if (W.Time.RealTime - since > MenuLimitSeconds)
            {
                _giveUp = $"the game did not get past its first screen ({W.Scenes.ActiveScene.Name}) within {MenuLimitSeconds:0} s";
                yield break;
            }

            if (Shown("/Canvas/Privacy/Close")?.GetComponent<Button>() is { CanPress: true } close && UiClick.Obstacle(W, close, out _) is null)
            {
                _doing = "closing the privacy notice";
                foreach (var x in Click(close.Owner.Path))
                {
                    yield return x;
                }

                if (_giveUp is not null)
                {
                    yield break;
                }

                _doing = "waiting for the menu";
                continue;
            }

            yield return null;
        }
    }

    /// <summary>
    /// From whichever menu panel shows (main menu, garage, mission screen) to the level's button,
    /// pressed; or, when its lock shows, the note the mission screen gives on it in <see cref="_lockedNote"/>.
    /// </summary>
    private IEnumerable<object?> OpenFromMissionScreen()
    {
        _giveUp = null;
        _lockedNote = null;
        var level = _level;
        var mode = LevelNumbering.Mode(level);
        var name = "Level" + level.ToString(CultureInfo.InvariantCulture);
        _doing = $"opening level {level} from the menu";
        var since = W.Time.RealTime;
        while (_giveUp is null)
        {
            if (W.Time.RealTime - since > MenuLimitSeconds)
            {
                _giveUp = $"could not bring up level {level} from the menu within {MenuLimitSeconds:0} s (last: {_doing})";
                yield break;
            }

            if (!InScene(MenuScene))
            {
                yield return null;
                continue;
            }

            IEnumerable<object?> press;
            if (Showing(LockedNote))
            {
                press = Click(LockedNote + "/Ok");
            }
            else if (Shown(Missions) is { } missions)
            {
                if (ShownUnder(missions, name) is not { } button)
                {
                    // The level's crop panel is not open: close another one, or open its crop.
                    var open = missions.Children.FirstOrDefault(c => c.ActiveSelf && c.FindChild("Board/Back") is not null);
                    _doing = open is null ? $"choosing mode {mode + 1}" : $"closing the {open.Name} panel";
                    press = Click(open is null ? $"{Missions}/Modes/Mode{mode.ToString(CultureInfo.InvariantCulture)}" : open.Path + "/Board/Back");
                }
                else if (button.FindChild("Lock") is { ActiveInHierarchy: true })
                {
                    foreach (var x in ReadLock(button))
                    {
                        yield return x;
                    }

                    yield break;
                }
                else
                {
                    // The list opens at its top; the third row shows in part, enough to press.
                    _doing = $"pressing level {level}";
                    foreach (var x in Click(button.Path))
                    {
                        yield return x;
                    }

                    yield break;
                }
            }
            else if (Shown("/GarageControls/Next") is { } next)
            {
                // The garage opens on the first tractor, which every player owns.
                _doing = "taking the tractor to the mission screen";
                press = Click(next.Path);
            }
            else if (Shown("/Canvas/MenuPanel/Buttons/Play") is { } play)
            {
                _doing = "pressing Play";
                press = Click(play.Path);
            }
            else
            {
                yield return null;
                continue;
            }

            foreach (var x in press)
            {
                yield return x;
            }
        }
    }

    // A locked level: the "?" on its button says what opens it; the note is read and closed again.
    private IEnumerable<object?> ReadLock(SceneObject button)
    {
        _doing = $"reading why level {_level} is locked";
        var note = "its button shows the lock";
        if (button.FindChild("Rewarded") is { ActiveInHierarchy: true } ask)
        {
            foreach (var x in Click(ask.Path))
            {
                yield return x;
            }

            for (var i = 0; i < 30 && !Showing(LockedNote); i++)
            {
                yield return null;
            }

            if (TextOf(LockedNote + "/Text") is { Length: > 0 } text)
            {
                note = $"the mission screen says \"{text}\"";
            }

            if (Showing(LockedNote))
            {
                foreach (var x in Click(LockedNote + "/Ok"))
                {
                    yield return x;
                }
            }
        }

        _giveUp = null;
        _lockedNote = note;
    }

    /// <summary>Waits for the gameplay scene of the level just chosen (a new one, not the level before).</summary>
    private IEnumerable<object?> AwaitLevelScene()
    {
        _doing = $"waiting for level {_level} to load";
        var since = W.Time.RealTime;
        while (!InScene(GameScene) || ReferenceEquals(W.Scenes.ActiveScene, _levelScene))
        {
            if (W.Time.RealTime - since > MenuLimitSeconds)
            {
                _giveUp = $"level {_level} did not load within {MenuLimitSeconds:0} s of its button being pressed";
                yield break;
            }

            yield return null;
        }

        _levelScene = W.Scenes.ActiveScene;
        _startedAt = W.Time.RealTime;
        _okAt = W.Time.Time;
    }

    /// <summary>After a claimed reward the game counts the coins down and loads the next level itself.</summary>
    private IEnumerable<object?> AwaitNextLevel()
    {
        _doing = "waiting for the next level";
        double? loadingGoneAt = null;
        while (ReferenceEquals(W.Scenes.ActiveScene, _levelScene))
        {
            // A player sees the coins counted down, the loading screen come and go, and the same level stay: the next level did not load.
            var stalled = !Showing("/Loading/Screen") && TextOf("/Dialogs/Success/Reward") == "0";
            if (!stalled)
            {
                loadingGoneAt = null;
            }
            else
            {
                loadingGoneAt ??= W.Time.RealTime;
                if (W.Time.RealTime - loadingGoneAt > 5)
                {
                    _giveUp = "the level did not load after the reward was claimed";
                    yield break;
                }
            }

            yield return null;
        }
    }

    /// <summary>A lost level, or one given up: LEVELS on the failure dialog, or on the pause dialog when the game has not decided it.</summary>
    private IEnumerable<object?> LeaveForMissionScreen()
    {
        _giveUp = null;
        _doing = "leaving for the mission screen";
        var level = _levelScene;
        if (!Showing("/Dialogs/Failed") && !Showing("/Dialogs/PauseDialog"))
        {
            foreach (var x in Click("/HUD/Pause"))
            {
                yield return x;
            }
        }

        if (_giveUp is null)
        {
            foreach (var x in Click(Showing("/Dialogs/Failed") ? "/Dialogs/Failed/Levels" : "/Dialogs/PauseDialog/Levels"))
            {
                yield return x;
            }
        }

        var since = W.Time.RealTime;
        while (_giveUp is null && !InScene(MenuScene))
        {
            if (W.Time.RealTime - since > MenuLimitSeconds || !ReferenceEquals(W.Scenes.ActiveScene, level))
            {
                _giveUp = "the mission screen did not open";
            }

            yield return null;
        }
    }

    // ---- the level ----

    private IEnumerable<object?> PlayLevel()
    {
        _doing = "reading the objective";
        _giveUp = null;
        _result = null;
        // The objective types itself out; OK takes clicks when it is done.
        while (!(Shown("/Dialogs/Objective/OK")?.GetComponent<Button>() is { CanPress: true }))
        {
            if (Lost)
            {
                _result = new LevelResult(_level, false, 0, 0, $"{TextOf("/Dialogs/Failed/Reason")} (before play began: the level starts badly)");
                yield break;
            }

            if (W.Time.RealTime - _startedAt > 60 && !Showing("/Dialogs/Objective"))
            {
                break;
            }

            yield return null;
        }

        foreach (var x in Click("/Dialogs/Objective/OK"))
        {
            yield return x;
        }

        _okAt = W.Time.Time;
        yield return null;
        if (ReadBanner() is { } shown)
        {
            _level = shown;
        }

        _lastPos = See().Position;
        _lastPosTime = W.Time.Time;
        _waterRoom = WaterRoomFor(Tractor());

        foreach (var x in Work())
        {
            if (Decided)
            {
                break;
            }

            if (W.Time.Time - _okAt > LevelLimitSeconds)
            {
                _giveUp = $"ran out of time after {LevelLimitSeconds:0} game s while {_doing}";
                break;
            }

            yield return x;
        }

        // The game may take a frame or two to see that the work is done: stand and wait a moment.
        var doneAt = W.Time.Time;
        while (!Decided && _giveUp is null && W.Time.Time - doneAt < 3)
        {
            Apply(PathFollower.Pedals(0f, See().Speed, 0f));
            yield return null;
        }

        _input.Release();
        if (!Decided && _giveUp is null)
        {
            _giveUp = $"nothing left to do, and the level did not end (last: {_doing})";
        }

        if (_giveUp is not null)
        {
            _result = new LevelResult(_level, false, W.Time.Time - _okAt, 0, _giveUp);
            _giveUp = null;
            yield break;
        }

        // The outcome's dialog comes a moment after the report.
        var decidedAt = W.Time.Time;
        while (!Won && !Lost)
        {
            if (W.Time.Time - decidedAt > 10)
            {
                _result = new LevelResult(_level, false, W.Time.Time - _okAt, 0, "the controls went away but no dialog came");
                yield break;
            }

            yield return null;
        }

        var seconds = W.Time.Time - _okAt;
        if (Lost)
        {
            var why = TextOf("/Dialogs/Failed/Reason");
            _result = new LevelResult(_level, false, seconds, 0, $"{(why.Length > 0 ? why : "the level failed")} (while {_doing})");
            yield break;
        }

        var coins = int.TryParse(TextOf("/Dialogs/Success/Reward"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        _result = new LevelResult(_level, true, seconds, coins, null);
        if (Showing("/Dialogs/Finale"))
        {
            yield break;
        }

        _doing = "claiming the reward";
        foreach (var x in Click("/Dialogs/Success/Claim"))
        {
            yield return x;
        }

        if (_giveUp is not null)
        {
            _result = _result with { Won = false, Reason = $"won, but {_giveUp}" };
            _giveUp = null;
        }
    }

    private int? ReadBanner()
    {
        // "Mode 2   LEVEL 7"
        var parts = TextOf("/HUD/Banner").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 4 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var mode) && int.TryParse(parts[3], CultureInfo.InvariantCulture, out var p))
        {
            return (15 * (mode - 1)) + p;
        }

        return null;
    }

    /// <summary>The level's work, judged from what shows: bundles, a standing machine, a field to work, a flag or the storage.</summary>
    private IEnumerable<object?> Work()
    {
        if (Tagged("Bundles").Count > 0)
        {
            foreach (var x in TourBundles())
            {
                yield return x;
            }
        }
        else if (Tagged("Machine").FirstOrDefault(m => m.GetComponent<Collider>() is not null) is { } machine)
        {
            foreach (var x in Hitch(machine))
            {
                yield return x;
            }

            yield break;
        }
        else if (LowerButton() is not null && Tagged("FieldArea").Count > 0)
        {
            foreach (var x in WorkField())
            {
                yield return x;
            }

            yield break;
        }

        if (Tagged("StoragePoint").FirstOrDefault() is { } store && Tagged("Finish_Point").Count == 0)
        {
            foreach (var x in DriveInto("the storage point", store))
            {
                yield return x;
            }
        }

        if (Tagged("Finish_Point").FirstOrDefault() is { } flag)
        {
            foreach (var x in DriveInto("the finish flag", flag))
            {
                yield return x;
            }
        }
    }

    private IEnumerable<object?> TourBundles()
    {
        while (!Decided && Tagged("Bundles").Count > 0)
        {
            var here = See().Position;
            var bundles = Tagged("Bundles");
            var next = ShortestTour(here, bundles.Select(Flat).ToList());
            var bundle = bundles[next];
            var at = Flat(bundle);
            var name = string.Create(CultureInfo.InvariantCulture, $"the bundle at ({at.X:0}, {at.Y:0})");
            foreach (var x in DriveTo(name, at, p => Vector2.Distance(p, at) < 0.75f, () => !bundle.ActiveInHierarchy, endSpeed: 2.5f))
            {
                yield return x;
            }

            if (_giveUp is not null)
            {
                yield break;
            }
        }
    }

    // The first stop of the shortest open tour through all points, by trying every order (a level has a handful).
    private static int ShortestTour(Vector2 from, List<Vector2> points)
    {
        if (points.Count > 7)
        {
            return points.Select((p, i) => (Vector2.Distance(from, p), i)).Min().i;
        }

        var best = float.PositiveInfinity;
        var first = 0;
        foreach (var order in Orders(Enumerable.Range(0, points.Count).ToList()))
        {
            var length = 0f;
            var at = from;
            foreach (var i in order)
            {
                length += Vector2.Distance(at, points[i]);
                at = points[i];
            }

            if (length < best)
            {
                best = length;
                first = order[0];
            }
        }

        return first;
    }

    private static IEnumerable<List<int>> Orders(List<int> items)
    {
        if (items.Count <= 1)
        {
            yield return items;
            yield break;
        }

        foreach (var head in items)
        {
            foreach (var rest in Orders(items.Where(i => i != head).ToList()))
            {
                yield return [head, .. rest];
            }
        }
    }

    private IEnumerable<object?> DriveInto(string what, SceneObject target)
    {
        var box = BoxOf(target, BoxKind.Solid);
        var shrink = MathF.Min(0.8f, MathF.Min(box.HalfX, box.HalfZ) * 0.6f);
        foreach (var x in DriveTo(what, box.Center, p => box.Contains(p, -shrink), () => false, endSpeed: 1.5f))
        {
            yield return x;
        }

        // Inside: stop and wait for the outcome.
        while (!Decided && _giveUp is null)
        {
            Apply(PathFollower.Pedals(0f, See().Speed, 0f));
            _doing = $"waiting in {what}";
            yield return null;
        }
    }

    private IEnumerable<object?> Hitch(SceneObject machine)
    {
        var box = BoxOf(machine, BoxKind.Solid);
        var what = string.Create(CultureInfo.InvariantCulture, $"the standing machine at ({box.Center.X:0}, {box.Center.Y:0})");
        foreach (var x in DriveTo(what, box.Center, p => box.Distance(p) <= NavGrid.SolidRoom + 1.3f, () => Showing("/HUD/Attach"), endSpeed: 0f, ignoreGoal: machine))
        {
            yield return x;
        }

        if (_giveUp is not null)
        {
            yield break;
        }

        // Nose in slowly until the attach button shows.
        var since = W.Time.Time;
        while (!Showing("/HUD/Attach") && !Decided)
        {
            var pose = See();
            _doing = $"nosing up to {what}";
            var steer = Math.Clamp(PathFollower.SignedAngle(pose.Heading, box.Center - pose.Position) * 2f, -1f, 1f);
            Apply(PathFollower.Pedals(steer, pose.Speed, 1.2f));
            if (W.Time.Time - since > 12)
            {
                _giveUp = $"touched no attach button at {what}";
                yield break;
            }

            yield return null;
        }

        Apply(PathFollower.Pedals(0f, See().Speed, 0f));
        _doing = "hitching";
        foreach (var x in Click("/HUD/Attach"))
        {
            yield return x;
        }

        while (!Decided)
        {
            Apply(PathFollower.Pedals(0f, See().Speed, 0f));
            yield return null;
        }
    }

    private SceneObject? LowerButton()
    {
        for (var s = 0; s < 4; s++)
        {
            if (Shown($"/HUD/Panel{s}/Down") is { } down && down.GetComponent<Button>() is { CanPress: true })
            {
                return down;
            }
        }

        return null;
    }

    private IEnumerable<object?> WorkField()
    {
        var tractor = Tractor();
        var area = Tagged("FieldArea")[0];
        var patches = Tagged("Patch").Where(p => p.GetComponent<Collider>() is { Enabled: true }).Select(Flat).ToList();
        if (tractor is null || patches.Count == 0)
        {
            _giveUp = "a field shows but no patches to work";
            yield break;
        }

        // The machine on the tractor: its working width and how far it hangs before or behind the tractor.
        var tool = tractor.Owner.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && MachineTags.Contains(c.Owner.Tag));
        var width = 2f;
        var offset = -3f;
        var halfLength = 1f;
        if (tool is not null)
        {
            var box = PlaneBox.Of(tool, BoxKind.Solid);
            width = box.HalfX * 2f;
            halfLength = box.HalfZ;
            var here = See();
            offset = Vector2.Dot(box.Center - here.Position, here.Heading);
        }

        var pose = See();
        var patchSize = 1.2f;
        if (patches.Count > 1)
        {
            var sorted = patches.Select(p => p.X).Distinct().Order().ToList();
            if (sorted.Count > 1)
            {
                patchSize = sorted[1] - sorted[0];
            }
        }

        var fieldBox = BoxOf(area, BoxKind.Solid);
        (List<Vector2> Path, int LowerAt, int Lanes)? plan = null;
        NavGrid? grid = null;
        // Every way of starting (either axis, either outer lane, either end): the one whose whole
        // sweep keeps its room (water, fences) and starts nearest wins.
        var bestScore = float.PositiveInfinity;
        foreach (var alongZ in new[] { true, false })
        {
            var rough = FieldPlan.Sweep(patches, patchSize, width, offset, halfLength, alongZ, pose.Position);
            grid ??= NavGrid.Build(W, [.. rough.Path, pose.Position], 25f, _waterRoom);
            var g = grid;
            foreach (var begin in new[] { (false, false), (false, true), (true, false), (true, true) })
            {
                var sweep = FieldPlan.Sweep(patches, patchSize, width, offset, halfLength, alongZ, pose.Position, begin, (a, b) => g.Clear(a, b), (a, b) => g.Route(a, p => Vector2.Distance(p, b) < 1.5f, b));
                var blocked = sweep.Path.Count(p => !g.IsFree(p));
                var score = (blocked * 1000f) + Vector2.Distance(sweep.Path[0], pose.Position) + (sweep.Path.Count * 0.01f);
                if (score < bestScore)
                {
                    bestScore = score;
                    plan = sweep;
                }
            }
        }

        var (path, _, lanes) = plan!.Value;
        var runIn = path[0];
        var laneStart = path[1];
        foreach (var x in DriveTo("the field's first lane", runIn, p => Vector2.Distance(p, runIn) < 2.5f, () => false, endSpeed: 0.8f, nextAim: laneStart))
        {
            yield return x;
        }

        if (_giveUp is not null)
        {
            yield break;
        }

        for (var pass = 0; pass < 2 && !Decided; pass++)
        {
            var follower = new PathFollower(pass == 0 ? path : [.. Enumerable.Reverse(path)], endSpeed: 0f);
            var lowered = false;
            _doing = $"working the field, pass {pass + 1}";
            while (!Decided && follower.Remaining > 1.5f)
            {
                var now = See();
                if (!lowered && LowerButton() is { } down)
                {
                    foreach (var x in Click(down.Path, () => Apply(follower.Drive(See()))))
                    {
                        yield return x;
                    }

                    lowered = true;
                    continue;
                }

                lowered |= LowerButton() is null;
                Apply(follower.Drive(now));
                if (fieldBox.Contains(now.Position, 30f) is false)
                {
                    _giveUp = "lost the field while working it";
                    yield break;
                }

                yield return null;
            }
        }

        if (!Decided)
        {
            var shown = Shown("/HUD/Progress/Fill")?.GetComponent<Image>()?.FillAmount;
            _giveUp = shown is { } f
                ? string.Create(CultureInfo.InvariantCulture, $"worked every lane twice, and the field shows only {f * 100:0}% done")
                : "worked every lane twice, and the field is not done";
        }
    }

    // ---- driving ----

    /// <summary>
    /// Plans a route on the level's colliders to a cell that meets the goal, follows it, and plans
    /// again when it gets stuck or strays; gives the level up, saying why, when no route exists.
    /// </summary>
    private IEnumerable<object?> DriveTo(string what, Vector2 aim, Func<Vector2, bool> goal, Func<bool> done, float endSpeed, SceneObject? ignoreGoal = null, Vector2? nextAim = null)
    {
        var replans = 0;
        while (!done() && !Decided)
        {
            var pose = See();
            var grid = NavGrid.Build(W, [pose.Position, aim], 30f, _waterRoom);
            var route = grid.Route(pose.Position, goal, aim);
            if (route is null)
            {
                _giveUp = Unreachable(what, aim, pose.Position, grid, ignoreGoal);
                yield break;
            }

            if (Vector2.Distance(route[^1], aim) > 0.5f && goal(aim) && grid.Clear(route[^1], aim))
            {
                // The goal's middle is as good as where the grid stopped: drive on to it.
                route.Add(aim);
            }

            if (nextAim is { } na && route.Count >= 1)
            {
                // Arrive pointing onward, so the next leg starts straight.
                route.Add(route[^1] + (Vector2.Normalize(na - route[^1]) * 0.5f));
            }

            var follower = new PathFollower(route, endSpeed: endSpeed);
            _doing = $"driving to {what}";
            var stuckSince = W.Time.Time;
            var lastPos = pose.Position;
            var arrived = false;
            var stuck = false;
            while (!done() && !Decided)
            {
                pose = See();
                // At the goal, or stopped at the end of the route (which ends in a goal cell).
                if ((goal(pose.Position) && follower.Remaining < 3f) || (follower.Remaining < 1.2f && endSpeed < 0.5f))
                {
                    arrived = true;
                    break;
                }

                var drive = follower.Drive(pose);
                Apply(drive);
                if (Vector2.Distance(pose.Position, lastPos) > 0.6f)
                {
                    lastPos = pose.Position;
                    stuckSince = W.Time.Time;
                }

                if (W.Time.Time - stuckSince > 2.5)
                {
                    stuck = true;
                    break;
                }

                if (follower.OffPath > 4f || follower.Remaining < 0.3f)
                {
                    break;
                }

                yield return null;
            }

            if (arrived || done() || Decided)
            {
                yield break;
            }

            if (++replans > (stuck ? 12 : 40))
            {
                _giveUp = $"kept getting stuck on the way to {what}";
                yield break;
            }

            if (!stuck)
            {
                // Strayed from the route or ran past its end: plan again from here.
                continue;
            }

            // Back off a little, steering the other way, then plan again from here.
            var turn = PathFollower.SignedAngle(pose.Heading, aim - pose.Position);
            var backUntil = W.Time.Time + 1.6;
            _doing = $"backing up on the way to {what}";
            while (W.Time.Time < backUntil && !done() && !Decided)
            {
                var p = See();
                if (p.Speed > 0.4f)
                {
                    Apply((0f, 0f, 1f));
                }
                else
                {
                    // Reversing, the tractor's nose swings the way the wheels point: away from the aim, then forward towards it.
                    Apply((-MathF.Sign(turn), 0f, 1f));
                }

                var back = grid.WaterClearance(p.Position - (p.Heading * 3f));
                if (back < grid.WaterRoom)
                {
                    break;
                }

                yield return null;
            }
        }
    }

    /// <summary>
    /// The room to keep from water for what the tractor carries, as a player sees it: half the
    /// widest thing on it and a little, or more with a long load behind that swings out in turns.
    /// </summary>
    private static float WaterRoomFor(VehicleController? tractor)
    {
        if (tractor is null)
        {
            return NavGrid.LeastWaterRoom;
        }

        var t = tractor.Transform;
        var origin = new Vector2(t.Position.X, t.Position.Z);
        var forward = new Vector2(t.Forward.X, t.Forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : Vector2.UnitY;
        var right = new Vector2(forward.Y, -forward.X);
        var half = 0f;
        var behind = 0f;
        foreach (var c in tractor.Owner.GetComponentsInChildren<Collider>())
        {
            if (!c.Owner.ActiveInHierarchy || !c.Enabled)
            {
                continue;
            }

            var box = PlaneBox.Of(c, BoxKind.Solid);
            var ax = new Vector2(MathF.Cos(box.Angle), MathF.Sin(box.Angle)) * box.HalfX;
            var az = new Vector2(-MathF.Sin(box.Angle), MathF.Cos(box.Angle)) * box.HalfZ;
            foreach (var corner in new[] { -ax - az, ax - az, -ax + az, ax + az })
            {
                var d = box.Center + corner - origin;
                half = MathF.Max(half, MathF.Abs(Vector2.Dot(d, right)));
                behind = MathF.Max(behind, -Vector2.Dot(d, forward));
            }
        }

        var room = MathF.Max(NavGrid.LeastWaterRoom, half + 0.9f);
        return behind > 4.5f ? MathF.Max(room, 3.8f) : room;
    }

    private static string Unreachable(string what, Vector2 aim, Vector2 from, NavGrid grid, SceneObject? goalObject)
    {
        var at = string.Create(CultureInfo.InvariantCulture, $"({aim.X:0}, {aim.Y:0})");
        var start = string.Create(CultureInfo.InvariantCulture, $"({from.X:0}, {from.Y:0})");
        if (what.Contains(" at (", StringComparison.Ordinal))
        {
            what = what[..what.IndexOf(" at (", StringComparison.Ordinal)];
        }

        if (grid.WaterNear(aim, grid.WaterRoom) is { } water)
        {
            return $"{what} at {at} cannot be reached from {start}: it lies in or beside the water {water.Name}";
        }

        if (grid.SolidNear(aim, 0.1f) is { } solid && (goalObject is null || solid.Name != goalObject.Path))
        {
            return $"{what} at {at} cannot be reached from {start}: it lies inside {solid.Name}";
        }

        return $"{what} at {at} cannot be reached from {start}: water and solid things close every way to it";
    }

    private void Apply((float Steer, float Throttle, float Brake) d)
    {
        _input.Steer = d.Steer;
        _input.Throttle = d.Throttle;
        _input.Brake = d.Brake;
    }

    // ---- pressing buttons ----

    /// <summary>
    /// Clicks an on-screen button as a player: pointer down on its middle, up the next frame. What
    /// covers it first (the rating prompt, a full-screen ad) is closed the way a player closes it.
    /// </summary>
    private IEnumerable<object?> Click(string path, Action? meanwhile = null)
    {
        for (var attempt = 0; attempt < 600; attempt++)
        {
            var obj = UiClick.FindAny(W, path);
            var button = obj?.GetComponent<Button>();
            if (button is null)
            {
                _giveUp = $"there is no button {path} to press";
                yield break;
            }

            if (AdClose() is { } close)
            {
                foreach (var x in Tap(close, meanwhile))
                {
                    yield return x;
                }

                continue;
            }

            var why = UiClick.Obstacle(W, button, out var point);
            if (why is null)
            {
                foreach (var x in Tap(point, meanwhile))
                {
                    yield return x;
                }

                yield break;
            }

            if (why.Contains("RatePrompt", StringComparison.Ordinal) && UiClick.FindAny(W, "/RatePrompt/Rate/Close")?.GetComponent<Button>() is { } no
                && UiClick.Obstacle(W, no, out var noPoint) is null)
            {
                foreach (var x in Tap(noPoint, meanwhile))
                {
                    yield return x;
                }

                continue;
            }

            // Not yet clickable (still fading in, not interactable yet): wait a frame.
            meanwhile?.Invoke();
            yield return null;
        }

        _giveUp = $"could not press {path}";
    }

    private IEnumerable<object?> Tap(Vector2 point, Action? meanwhile)
    {
        _input.MouseDown(point);
        meanwhile?.Invoke();
        yield return null;
        _input.MouseUp(point);
        meanwhile?.Invoke();
        yield return null;
    }

    private Vector2? AdClose()
    {
        if (W.GetSystem<AdOverlaySystem>()?.Overlay.FullScreen is not { } ad)
        {
            return null;
        }

        var screen = _input.ScreenSize;
        var layout = AdOverlayLayout.For((int)screen.X, (int)screen.Y);
        return AdOverlayView.CloseOnScreen(ad, layout, screen) is { } r ? new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)) : null;
    }
}
