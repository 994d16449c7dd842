/*
 * Builds a gameplay scene in memory and runs it on a headless host, so that tests can drive the
 * level controller without asset files. The constructor registers the scene builder, writes the
 * chosen level, mode and tractor to static and stored state, and only then loads the scene,
 * because the controller reads them while loading. Tests then look objects up by path, advance
 * time through the host, and call the controller's handlers directly. The level, the mode and the
 * controller instance are static, so they describe the latest scene loaded and not one particular
 * fixture.
 */
using System.Numerics;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Level;

/// <summary>
/// A small gameplay scene built in code with the names and references the level controller uses:
/// 76 level roots (the carrying levels tagged "Location" with finish markers), 76 machine areas,
/// start poses, four tractors, the named sounds, and the dialogs. "Menu" is an empty scene.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string Objective = "Plough";

    /// <summary>
    /// An explicit mode of 0 or more wins, even when it does not match the level. Otherwise levels
    /// 1 to 75 get their own mode and any other number gets 0. With withMenu false the menu stays
    /// in the build order but has no scene, which makes leaving for it fail.
    /// </summary>
    public LevelFixture(int level, int mode = -1, int vehicle = 0, Action<UIScript>? configure = null, bool withMenu = true, IStore? store = null)
    {
        // The builder is a delegate, so a restart or next level builds fresh objects and runs
        // configure again; changes made to the old objects are lost.
        var assets = new CodeAssetSource().Scene(UIScript.SceneName, () => Build(configure));
        if (withMenu)
        {
            assets.Scene(UIScript.MenuSceneName, () => [new SceneObject("MenuRoot")]);
        }

        Assets = assets;
        Host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Assets = new OrderedAssets(assets), Store = store });
        General.CurrentLevel = level;
        General.mode_no = mode >= 0 ? mode : level is >= 1 and <= 75 ? LevelNumbering.Mode(level) : 0;
        // Must come before LoadScene: the tractor is already chosen and placed when the
        // constructor returns, without a single step.
        Host.Store.SetInt(ProgressKeys.SelectedVehicle, vehicle);
        Host.LoadScene(UIScript.SceneName);
    }

    public HeadlessHost Host { get; }

    public CodeAssetSource Assets { get; }

    /// <summary>
    /// Gives the current controller, which is another object after a reload. Tests that wait for a
    /// reload keep the first one in a variable and compare.
    /// </summary>
    public UIScript Ui => UIScript.instance ?? throw new InvalidOperationException("No level controller.");

    public SceneObject Obj(string path) => Find(path) ?? throw new InvalidOperationException($"No object {path}.");

    /// <summary>Any object of the gameplay scene by path from its root, active or not.</summary>
    public SceneObject? Find(string path)
    {
        // Splits at the first slash only: "Canvas/Success/Reward" looks for the root "Canvas" and
        // hands "Success/Reward" to FindChild. If two roots share a name, the first one is
        // returned.
        var parts = path.TrimStart('/').Split('/', 2);
        var root = Host.World.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root?.FindChild(parts[1]);
    }

    public AudioSource Sound(string name) => Obj(name).GetComponent<AudioSource>()!;

    public string Text(string path) => Obj(path).GetComponent<Text>()!.Value;

    /// <summary>What shows of a text: as much of it as is typed so far.</summary>
    public string Shown(string path)
    {
        var t = Obj(path).GetComponent<Text>()!;
        // The visible length is capped at the text's length, since a range that ends past the
        // string would throw.
        return t.Value[..Math.Min(t.VisibleLength, t.Value.Length)];
    }

    /// <summary>
    /// Counts the parents too: a shown button inside a hidden dialog is not active here.
    /// </summary>
    public bool Active(string path) => Obj(path).ActiveInHierarchy;

    /// <summary>Steps the first frame and the whole objective, then presses OK.</summary>
    public void StartPlay()
    {
        Host.Step();
        // Six letters at 0.02 s take 0.12 s; the extra 0.05 s lets the wait after the last letter
        // run out, so OK is pressed when typing is over. This needs the default letterPause or a
        // shorter one. The press counts as one ClickSound, which later play counts include.
        Host.StepSeconds((Objective.Length * 0.02f) + 0.05f);
        Ui.BtnOk();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Index 0 is a placeholder without work of its own, so it is ruled out before its kind is
    /// asked.
    /// </summary>
    public static bool IsLocation(int level) => level >= 1 && LevelNumbering.Kind(level) == LevelKind.Carrying;

    private static IReadOnlyList<SceneObject> Build(Action<UIScript>? configure)
    {
        var controller = new SceneObject("Controller");
        controller.AddComponent<AudioSource>();
        var ui = controller.AddComponent<UIScript>();
        // With these values a reward of 1000 counts down by 100 every 0.5 s, and the tests' time
        // steps are chosen to match. Changing one of them shifts the expected values.
        ui.letterPause = 0.02f;
        ui.coinsanimationSpeed = 0.5f;
        ui.incdcrement = 100;

        var sounds = new[] { "ClickSound", "SuccessSOUND", "FailSOUND", "AudioSource" }.Select(n =>
        {
            var o = new SceneObject(n);
            o.AddComponent<AudioSource>();
            return o;
        }).ToList();

        var ground = new SceneObject("Ground");
        var levels = Child(ground, "Levels");
        var areas = Child(ground, "MachineAreas");
        var poses = Child(ground, "Poses");
        var finishes = Child(ground, "Finishes");
        ui.LevelsParent = levels;
        ui.machineAreaParent = areas;
        // The arrays have 76 entries so that a level number is its own index; entry 0 is the
        // placeholder.
        ui.POS = new SceneObject?[76];
        ui.Finish_Positions = new SceneObject?[76];
        ui.objTextArray = new string[76];
        ui.scoreArray = new int[76];
        for (var l = 0; l <= 75; l++)
        {
            var root = Child(levels, "Level" + l);
            // Roots start hidden, so a root that shows later was shown by the controller.
            root.SetActive(false);
            if (IsLocation(l))
            {
                root.Tag = UIScript.LocationTag;
                // Only carrying levels get a marker; the other entries stay null.
                ui.Finish_Positions[l] = Child(finishes, "Finish" + l);
            }

            var area = Child(areas, "Area" + l);
            Child(area, "Machine");
            Child(area, "Marker");
            // The placeholder's area is left shown, to prove that other levels keep the scene's state.
            area.SetActive(l == 0);
            var pose = Child(poses, "Pos" + l);
            // Each level has a different pose, so a tractor placed from the wrong entry is
            // noticed: level 12 gives (12, 0.25, -24) with a yaw of 12 degrees.
            pose.Transform.LocalPosition = new Vector3(l, 0.25f, -2 * l);
            pose.Transform.LocalEulerAngles = new Vector3(0, l, 0);
            ui.POS[l] = pose;
            ui.objTextArray[l] = Objective;
            // The reward follows from the level, for example 700 for level 7 and 7500 for level
            // 75.
            ui.scoreArray[l] = 100 * l;
        }

        ui.tractorArr = new SceneObject?[4];
        for (var t = 0; t < 4; t++)
        {
            var tractor = Child(ground, "Tractor" + t);
            // Lies outside the range of start poses, whose x runs from 0 to 75, so a tractor that
            // was not moved is told apart.
            tractor.Transform.LocalPosition = new Vector3(-50, 9, -50);
            tractor.SetActive(false);
            ui.tractorArr[t] = tractor;
        }

        var env = new SceneObject("EnvironmentTemplate");
        Child(env, "Barn");
        env.Transform.LocalPosition = new Vector3(3, 0, 4);
        // The template is hidden and off the origin, so a test can tell the shown copy from it and
        // check that the copy took over its place.
        env.SetActive(false);
        ui.environment = env;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        ui.controller_canvas = Child(canvas, "Controls");
        ui.btn_pause = Child(canvas, "Pause");
        ui.level_no = Label(canvas, "Banner");
        ui.TotalEarning = Label(canvas, "Coins");
        ui.Plougher_Button_Panel = Hidden(canvas, "PlougherPanel");
        var objective = Hidden(canvas, "Objective");
        ui.objective = objective;
        ui.objText = Label(objective, "Text");
        ui.levelselectedno = Label(objective, "Heading");
        ui.levelselectedno.Value = "SCENE HEADING";
        ui.btn_okay = Child(objective, "OK");
        ui.btn_okay.AddComponent<Button>();
        ui.dia_pause = Hidden(canvas, "Pause Dialog");
        var success = Hidden(canvas, "Success");
        ui.dia_success = success;
        ui.scoreText = Label(success, "Reward");
        ui.claim_btn = Child(success, "Claim").AddComponent<Button>();
        ui.coinseffect = Hidden(success, "Coins Effect");
        ui.dia_failed = Hidden(canvas, "Failed");
        ui.dia_settings = Hidden(canvas, "Settings");
        // Unlike the dialogs, the note starts shown, so a test can see Note_OK close it. The
        // loading panel below also starts shown and is hidden in the first step.
        ui.dia_note = Child(canvas, "Note");
        ui.dia_finale = Hidden(canvas, "Finale");
        var rate = Hidden(canvas, "Rate");
        ui.rateUsPopup = rate;
        ui.rateGroup = Child(rate, "Row");
        ui.stars = [.. Enumerable.Range(0, 5).Select(i => Hidden(rate, "Star" + i))];
        ui.emojis = [.. Enumerable.Range(0, 5).Select(i => Hidden(rate, "Face" + i))];
        ui.rateUsResponse = Label(rate, "Answer");
        var loading = Child(canvas, "Loading");
        ui.loadingScreenBG = loading;
        ui.loadingBar = Child(loading, "Bar").AddComponent<Image>();
        ui.loadingBar.FillAmount = 0f;
        // Runs last, so a test can override whatever was set above, and before the scene is handed
        // over, so the controller starts with the changed values.
        configure?.Invoke(ui);
        return [controller, .. sounds, ground, env, canvas];
    }

    /// <summary>The code-built scenes in the game's build order.</summary>
    private sealed class OrderedAssets(CodeAssetSource inner) : IAssetSource
    {
        public bool HasScene(string name) => inner.HasScene(name);

        public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null) =>
            inner.BuildScene(name, registry, progress);

        public SceneObject LoadTemplate(string name, ComponentRegistry registry) => inner.LoadTemplate(name, registry);

        public T LoadData<T>(string name)
            where T : class => inner.LoadData<T>(name);

        /// <summary>
        /// LoadTheLevel's index counts in this list: 1 is the menu and 2 the gameplay scene. Index
        /// 0 is listed, but no scene is registered under its name.
        /// </summary>
        public IReadOnlyList<string> BuildOrder() => ["Splash", UIScript.MenuSceneName, UIScript.SceneName];
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        return o;
    }

    private static SceneObject Hidden(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        o.SetActive(false);
        return o;
    }

    private static Text Label(SceneObject parent, string name) => Child(parent, name).AddComponent<Text>();
}
