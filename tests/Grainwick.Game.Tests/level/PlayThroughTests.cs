using System.Numerics;
using Grainwick.Autoplay;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game.Tests.Level;

/// <summary>
/// One level of each kind of the shipped scene played to its win: the tractor is driven by scripted
/// pedals and steering, the machine and the dialogs by their named buttons.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Modules = [new GrainwickGame()], FrameSeconds = 1f / 30f });
    private VehicleController _car = null!;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(13)]
    [InlineData(3)]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(75)]
    public void ALevelIsWonByDrivingPaysOnceAndUnlocksTheNext(int level)
    {
        _host.Store.SetInt(ProgressKeys.TotalScore, 10);
        _host.Store.SetInt(ProgressKeys.LevelLock(level + 1), 1);
        General.CurrentLevel = level;
        General.mode_no = LevelNumbering.Mode(level);
        _host.LoadScene(UIScript.SceneName);
        var ui = UIScript.instance!;
        _host.Step();
        _host.PressObjectiveOk(900);
        _car = ui.tractorArr[0]!.GetComponent<VehicleController>()!;

        var kind = ui.levels[level].Tag == UIScript.LocationTag ? LevelKind.Carrying : LevelNumbering.Kind(level);
        switch (kind)
        {
            case LevelKind.Hitching:
                var machine = ui.machineArea[level].Transform.Position;
                Assert.True(DriveTo(machine, 0f, until: () => _host.World.Find("/HUD/Attach") is not null), "the attach button never showed");
                // It shows only while the tractor touches the machine: press it at once, then brake.
                _host.Press("/HUD/Attach");
                Assert.False(_host.Get("/World/MachineAreas/Area" + level).GetChild(0).ActiveSelf);
                Stop();
                break;
            case LevelKind.Carrying:
                Assert.True(DriveTo(ui.Finish_Positions[level]!.Transform.Position, 0f, until: Won), "the finish was not reached");
                break;
            case LevelKind.Transport:
                foreach (var bundle in ui.levels[level].Children.ToList())
                {
                    Assert.True(DriveTo(bundle.Transform.Position, 0f, until: () => !bundle.ActiveSelf), $"{bundle.Name} was not loaded");
                }

                break;
            case LevelKind.Field:
                _host.Press("/HUD/Panel0/Down");
                WorkTheField(new Vector3(-100, 0, 60));
                break;
        }

        Assert.True(_host.RunUntil(() => _host.World.Find("/Dialogs/Success") is not null, 600), "no success dialog");
        var reward = ui.scoreArray[level];
        Assert.Equal(10 + reward, _host.Store.GetInt(ProgressKeys.TotalScore));
        // After the last level there is nothing to unlock.
        Assert.Equal(level < 75 ? 0 : 1, _host.Store.GetInt(ProgressKeys.LevelLock(level + 1)));
        Assert.Equal(["LevelComplete"], _host.Analytics.Events.Select(e => e.Name));

        // Driving on into what remains (or hitting the same trigger again) changes nothing now.
        ui.SuccessFunction();
        ui.FailFunction();
        _host.StepSeconds(3f);
        _host.Press("/Dialogs/Success/Claim");
        if (level == 75)
        {
            Assert.True(_host.RunUntil(() => _host.World.Find("/Dialogs/Finale") is not null, 1200));
            Assert.Equal(75, General.CurrentLevel);
            return;
        }

        Assert.True(_host.RunUntilReal(() => General.CurrentLevel == level + 1 && UIScript.instance != ui, TimeSpan.FromSeconds(60)));
        Assert.Equal(10 + reward, _host.Store.GetInt(ProgressKeys.TotalScore));
    }

    private bool Won() => UIScript.instance!.Outcome == LevelOutcome.Won;

    /// <summary>
    /// Drives at a walking pace towards a point until the condition holds (or the time is up): round
    /// the level's fences, bales and water by a route planned on its colliders, then straight at it.
    /// </summary>
    private bool DriveTo(Vector3 goal, float stopWithin, Func<bool> until, float maxSeconds = 90f)
    {
        var aim = new Vector2(goal.X, goal.Z);
        var from = new Vector2(_car.Transform.Position.X, _car.Transform.Position.Z);
        var grid = NavGrid.Build(_host.World, [from, aim], 30f, waterRoom: 3.8f);
        var route = grid.Route(from, p => Vector2.Distance(p, aim) < 4f, aim);
        var follower = route is null ? null : new PathFollower(route, cruise: 2.5f, endSpeed: 1f);
        var frames = (int)(maxSeconds * 30);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            var at = _car.Transform.Position;
            if (stopWithin > 0f && Vector2.Distance(new Vector2(at.X, at.Z), aim) < stopWithin)
            {
                return true;
            }

            if (follower is not null && follower.Remaining > 1.5f)
            {
                var f = _car.Transform.Forward;
                var (steer, throttle, brake) = follower.Drive(new Pose(new Vector2(at.X, at.Z), Vector2.Normalize(new Vector2(f.X, f.Z)), _car.ForwardSpeed));
                _car.Override = new DriveInput(throttle, brake, steer);
            }
            else
            {
                Steer(goal, 9f);
            }

            _host.Step();
        }

        return until();
    }

    /// <summary>Up and down the field in lanes three metres apart, every other lane first, so each turn has room.</summary>
    private void WorkTheField(Vector3 centre)
    {
        const float Half = 17.4f;
        var lanes = new List<float>();
        for (var x = -Half; x <= Half + 0.01f; x += 3f)
        {
            lanes.Add(centre.X + x);
        }

        var order = Enumerable.Range(0, lanes.Count).OrderBy(k => k % 2).ThenBy(k => k % 2 == 0 ? k : -k).ToList();
        // The way to the field goes through the level's gate: to the first lane's start by a planned route.
        DriveTo(new Vector3(lanes[order[0]], 0, centre.Z - Half - 12), 3f, Won);
        var north = true;
        foreach (var k in order)
        {
            var x = lanes[k];
            var from = new Vector3(x, 0, north ? centre.Z - Half - 9 : centre.Z + Half + 9);
            var to = new Vector3(x, 0, north ? centre.Z + Half + 6 : centre.Z - Half - 6);
            if (!FollowLane(from, to) || Won())
            {
                return;
            }

            north = !north;
        }
    }

    /// <summary>Pure pursuit along a straight lane: reach its start, then keep to it to its end.</summary>
    private bool FollowLane(Vector3 from, Vector3 to)
    {
        var dir = Vector3.Normalize(to - from);
        var length = Vector3.Distance(from, to);
        for (var i = 0; i < 30 * 120; i++)
        {
            if (Won())
            {
                return true;
            }

            var at = _car.Transform.Position with { Y = 0 };
            var along = Vector3.Dot(at - from, dir);
            if (along >= length)
            {
                return true;
            }

            var lateral = (at - from) - (dir * along);
            // Before the lane's start, head for a point on it further on; on it, look four metres ahead.
            var ahead = from + (dir * (Math.Max(along, 0f) + (lateral.Length() > 3f ? 8f : 4f)));
            Steer(ahead, 8f);
            _host.Step();
        }

        return false;
    }

    private void Steer(Vector3 goal, float kmh)
    {
        var at = _car.Transform.Position;
        var f = _car.Transform.Forward;
        var d = new Vector2(goal.X - at.X, goal.Z - at.Z);
        var angle = MathF.Atan2((f.Z * d.X) - (f.X * d.Y), (f.X * d.X) + (f.Z * d.Y));
        var throttle = _car.SpeedKmh < kmh ? 0.7f : 0f;
        _car.Override = new DriveInput(throttle, 0f, Math.Clamp(angle * 2.5f, -1f, 1f));
    }

    private void Stop()
    {
        _car.Override = new DriveInput(0f, 1f, 0f);
        _host.Step(30);
    }
}
