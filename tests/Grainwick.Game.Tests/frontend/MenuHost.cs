using Grainwick.Platform.Core;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

/// <summary>The shipped scenes, headless, with the menu scene's paths and a few readings of it.</summary>
internal sealed class MenuHost : IDisposable
{
    public const string Menu = "/Canvas/MenuPanel";
    public const string Garage = "/Canvas/GaragePanel";
    public const string Missions = "/Canvas/MissionPanel";
    public const string Controls = "/GarageControls";

    public MenuHost(IStore? store = null, bool online = true) =>
        Host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Store = store, NetworkReachable = online });

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public IStore Store => Host.Store;

    /// <summary>Opens the menu scene on a panel number and runs its first second, while its panels slide in.</summary>
    public MenuHost Open(int panel = 0)
    {
        EnableRespectivePanel.menuPanelNum = panel;
        Host.LoadScene("Menu");
        Host.StepSeconds(1f);
        return this;
    }

    /// <summary>A fresh install's progress, as the main menu's first frame writes it.</summary>
    public static MemoryStore Defaults(int coins = 0)
    {
        var store = new MemoryStore();
        StoredProgress.WriteFirstRunDefaults(store);
        store.SetInt(ProgressKeys.TotalScore, coins);
        return store;
    }

    /// <summary>Any object of the loaded scenes by path from its root, active or not.</summary>
    public SceneObject Obj(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        var root = World.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == parts[0])
            ?? throw new InvalidOperationException($"No root {parts[0]}.");
        return (parts.Length == 1 ? root : root.FindChild(parts[1])) ?? throw new InvalidOperationException($"No object {path}.");
    }

    public bool Shown(string path) => Obj(path).ActiveInHierarchy;

    public string Text(string path) => Obj(path).GetComponent<Text>()!.Value;

    public void Click(string path) => Host.Click(path);

    public void Back()
    {
        Host.Input.Press(Platform.Services.Key.Escape);
        Host.Step();
        Host.Input.Release(Platform.Services.Key.Escape);
    }

    public CanvasRenderMode CanvasMode => Obj("/Canvas").GetComponent<Canvas>()!.RenderMode;

    public Garrage Garrage => Obj(Garage).GetComponent<Garrage>()!;

    public MissionSelection Missions_ => Obj(Missions).GetComponent<MissionSelection>()!;

    public void Dispose() => Host.Dispose();
}
