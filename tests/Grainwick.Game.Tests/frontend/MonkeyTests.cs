/*
 * Plays the whole game with seeded random input and audits the store against records kept outside
 * it. Each turn of the loop lets Act touch the input, steps the host and notes the scene, the
 * panels and the reward table. Twice per game minute the run is steered, once into a level and
 * once back to the menu. Check then works out coins and unlocks from the analytics events and the
 * log and compares them with the store, so the wording of those records is part of what the test
 * depends on.
 */
using System.Globalization;
using System.Numerics;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests.Frontend;

/// <summary>
/// Ten minutes of game time of random clicks, keys, gamepad buttons and driving from the first
/// scene on, with a level of every kind dropped in now and then: nothing throws, and the store
/// stays true to what happened.
/// </summary>
public sealed class MonkeyTests
{
    /// <summary>
    /// Act picks its driving keys by position: indexes 3 to 6 must stay the four arrows.
    /// </summary>
    private static readonly Key[] Keys = [Key.Escape, Key.Tab, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.C];
    private static readonly GamepadButton[] Pads = [GamepadButton.South, GamepadButton.East, GamepadButton.Back, GamepadButton.DPadDown, GamepadButton.DPadUp, GamepadButton.North];

    // One level of each kind in each mode, in turn: hitching, carrying, field, transport.
    private const int StartCoins = 30000;

    private static readonly int[] Dropped = [1, 17, 33, 58, 4, 20, 36, 75, 7, 26, 42, 13];

    [Fact]
    public void TenMinutesOfRandomInputBreakNothingAndTheStoreStaysTrue()
    {
        var store = new MemoryStore();
        // Only the coins are seeded, so the first run is still pending and its defaults must leave
        // this amount alone, or the sum in Check is off.
        store.SetInt(ProgressKeys.TotalScore, StartCoins);
        using var h = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Store = store, Seed = 7 });
        // Fixed seeds here and in the host let a failing run be repeated.
        var random = new Random(20270101);
        var log = h.LogSink;
        var rewards = new int[76];
        var seenScenes = new HashSet<string>();
        var seenPanels = new HashSet<string>();
        var dropped = 0;
        h.World.Scenes.Load(0);
        // Sixty frames a second for ten minutes makes 36000 turns. A click in Act steps the host
        // once more, so the run lasts a little longer.
        var frames = 60 * 60 * 10;
        for (var f = 0; f < frames; f++)
        {
            Act(h, random);
            h.Step();
            seenScenes.Add(h.World.Scenes.ActiveScene.Name);
            foreach (var p in new[] { MenuHost.Menu, MenuHost.Garage, MenuHost.Missions })
            {
                if (h.World.Find(p) is { ActiveInHierarchy: true })
                {
                    seenPanels.Add(p);
                }
            }

            if (UIScript.instance is { scoreArray.Length: 76 } ui && h.World.Scenes.ActiveScene.Name == UIScript.SceneName)
            {
                // The reference is kept after the level closes, so Check can still price the wins
                // when another scene is active.
                rewards = ui.scoreArray;
                // Now and then the field work reports the level won, as a good drive would.
                if (random.Next(900) == 0)
                {
                    ui.SuccessFunction();
                }
            }

            // A quitting player is brought back to the menu: the run goes on.
            if (f % 3600 == 1800 && dropped < Dropped.Length)
            {
                General.CurrentLevel = Dropped[dropped];
                General.mode_no = LevelNumbering.Mode(Dropped[dropped]);
                dropped++;
                h.World.Scenes.Load(UIScript.SceneName);
            }
            else if (f % 3600 == 0 && f > 0)
            {
                // The upper bound is exclusive, so this gives 1, 2 or 3: menu, garage or missions.
                EnableRespectivePanel.menuPanelNum = random.Next(1, 4);
                h.World.Scenes.Load("Menu");
            }

            if (f % 600 == 0)
            {
                Check(store, h, rewards);
            }
        }

        // The loop checks at every 600th turn, last at 35400; this covers the turns after that.
        Check(store, h, rewards);
        Assert.Equal(0, h.World.Lifecycle.ExceptionCount);
        Assert.Contains("GamePlay", seenScenes);
        // These checks keep the run from passing idly: without a win, a purchase and a visit to
        // all three panels the audit would have proved little.
        Assert.Contains(h.Analytics.Events, e => e.Name == "LevelComplete");
        Assert.Contains(h.LogLines, l => l.Contains(" bought for ", StringComparison.Ordinal));
        Assert.Equal(3, seenPanels.Count);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message));
    }

    private static void Act(HeadlessHost h, Random random)
    {
        var input = h.Input;
        // Of 40 numbers, 0 to 3 click, 4 to 10 go to the other inputs and the remaining 29
        // release, so menu keys and gamepad buttons are held only briefly.
        switch (random.Next(40))
        {
            case 0 or 1 or 2 or 3:
                var at = new Vector2(random.Next(1280), random.Next(720));
                input.MouseDown(at);
                // Press and release fall on different frames, so the game sees the button held for
                // one step.
                h.Step();
                input.MouseUp(at);
                break;
            case 4:
                var key = Keys[random.Next(Keys.Length)];
                input.Press(key);
                break;
            case 5:
                input.PressButton(Pads[random.Next(Pads.Length)]);
                break;
            case 6 or 7:
                // Driving: a key held for a while or let go.
                var drive = Keys[3 + random.Next(4)];
                if (input.IsKeyDown(drive))
                {
                    input.Release(drive);
                }
                else
                {
                    input.Press(drive);
                }

                break;
            case 9 or 10:
                // A player in the garage tries the arrows and the buy button more than anything else.
                foreach (var path in new[] { MenuHost.Controls + "/Right", MenuHost.Controls + "/Buy", MenuHost.Controls + "/NoCoins/Ok" })
                {
                    if (random.Next(2) == 0 && h.World.Find(path)?.GetComponent<Platform.Ui.Button>() is { CanPress: true } b)
                    {
                        b.Press();
                    }
                }

                break;
            case 8:
                input.SetAxis(GamepadAxis.LeftX, (float)((random.NextDouble() * 2) - 1));
                input.SetAxis(GamepadAxis.RightTrigger, (float)random.NextDouble());
                break;
            default:
                foreach (var k in new[] { Key.Escape, Key.Tab, Key.Enter, Key.Space, Key.C })
                {
                    input.Release(k);
                }

                foreach (var p in Pads)
                {
                    input.ReleaseButton(p);
                }

                break;
        }
    }

    private static void Check(IStore store, HeadlessHost h, int[] rewards)
    {
        // The event carries the level plus one: a reported 6 becomes 5, which indexes the rewards
        // directly.
        var won = h.Analytics.Events.Where(e => e.Name == "LevelComplete").Select(e => Convert.ToInt32(e.Values["GamePlay"], CultureInfo.InvariantCulture) - 1).ToList();
        // Split at spaces, "Tractor 2 bought for 5000" has the tractor as word 1 and the price as
        // word 4.
        var bought = h.LogLines.Where(l => l.StartsWith("Tractor ", StringComparison.Ordinal) && l.Contains(" bought for ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => (Tractor: int.Parse(p[1], CultureInfo.InvariantCulture), Price: int.Parse(p[4], CultureInfo.InvariantCulture))).ToList();
        var coins = store.GetInt(ProgressKeys.TotalScore);
        Assert.True(coins >= 0, $"coins {coins}");
        // The starting coins plus each win's reward minus each price must equal the store; a level
        // won twice pays twice.
        Assert.Equal(StartCoins + won.Sum(l => rewards[l]) - bought.Sum(b => b.Price), coins);
        Assert.Equal(bought.Count, bought.Select(b => b.Tractor).Distinct().Count());
        // Before the defaults are written the lock keys are missing and read as unlocked, which
        // would fail the check below.
        if (!StoredProgress.FirstRunPending(store))
        {
            for (var n = 1; n <= 75; n++)
            {
                if (StoredProgress.IsUnlocked(store, n))
                {
                    // Level 16 is open from the start as the first of its mode; level 17 needs a
                    // recorded win of 16.
                    Assert.True(n == LevelNumbering.FirstLevel(LevelNumbering.Mode(n)) || won.Contains(n - 1), $"level {n} is open but level {n - 1} was never won");
                }
            }
        }

        // Checked one way for tractors 1 to 3: a stored unlock needs a purchase in the log.
        for (var t = 1; t < 4; t++)
        {
            if (store.GetInt(ProgressKeys.Unlocked(t)) == 1)
            {
                Assert.Contains(t, bought.Select(b => b.Tractor));
            }
        }
    }
}
