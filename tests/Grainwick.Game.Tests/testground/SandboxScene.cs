/*
 * Builds the art scenes object by object in code and serves them by name through an asset source.
 * SandboxAssets picks a builder for the requested name, and the builder returns a new list of root
 * objects; children reach the scene only through the parent they were attached to. The two model
 * line-ups share one private builder and differ only in camera, while the garage puts a tractor
 * between a camera-mode canvas and an overlay canvas. Names without a builder, templates and data
 * assets end in a SceneDataException.
 */
using System.Numerics;
using Grainwick.Game.Art;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>
/// Scenes for looking at the art, built in code: every model in a row, the machines close up and
/// a camera-mode canvas behind a tractor. The test ground itself ("Sandbox") is its scene file.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// SandboxAssets doesn't answer to this name: HasScene returns false for it and BuildScene
    /// throws.
    /// </summary>
    public const string Name = "Sandbox";

    public const string ModelsName = "SandboxModels";

    public const string GarageName = "SandboxGarage";

    public const string MachinesName = "SandboxMachines";

    /// <summary>Every model on grass, in two rows, seen from above the front.</summary>
    public static IReadOnlyList<SceneObject> BuildModels() => BuildModels(new Vector3(0f, 11f, 19f), new Vector3(0, 0.5f, 0));

    /// <summary>The same line-up seen close from the front of the machines' row.</summary>
    public static IReadOnlyList<SceneObject> BuildMachines() => BuildModels(new Vector3(-7.5f, 4.6f, 3.6f), new Vector3(-7.5f, 0.4f, -3f));

    /// <summary>
    /// Places the whole line-up and points the camera from eye to target. A model added here
    /// therefore appears in both scenes, though the close view may not have it in frame.
    /// </summary>
    private static IReadOnlyList<SceneObject> BuildModels(Vector3 eye, Vector3 target)
    {
        var roots = new List<SceneObject>();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = eye;
        cam.AddComponent<Camera>().FieldOfView = 50f;
        var d = Vector3.Normalize(target - cam.Transform.Position);
        // Turns the direction into yaw and pitch for a camera that looks along +Z when unrotated.
        // Positive pitch looks down, hence the minus sign. From (0, 11, 19) to (0, 0.5, 0) the
        // direction's y is about -0.48, so the pitch is about 0.5 radians down and the yaw is pi,
        // facing -Z.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(d.Y), 0f);
        roots.Add(cam);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(2.6f, 0.9f, 0f);
        sun.AddComponent<DirectionalLight>();
        roots.Add(sun);
        var ground = new SceneObject("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Mesh = MeshKind.Plane;
        g.Size = new Vector3(300, 1, 300);
        g.Texture = "grass";
        // 75 repeats over 300 units make one tile every 4 units; change it together with Size to
        // keep the grass at the same scale.
        g.TextureScale = new Vector2(75, 75);
        roots.Add(ground);
        string[] front = ["Tractor0", "Tractor1", "Tractor2", "Tractor3", "Trailer"];
        string[] back = ["Plough", "Seeder", "Sprayer", "HarvesterHeader", "HayBundle", "Fence", "TargetMarker", "Arrow"];
        for (var i = 0; i < front.Length; i++)
        {
            // Spaced 5.2 apart, from x -11 to x 9.8. The array entry serves as both object name
            // and model name.
            var m = Model(front[i], front[i], new Vector3(-11f + (i * 5.2f), 0, 4f), 335f);
            m.AddComponent<ShowcaseWheels>();
            roots.Add(m);
        }

        for (var i = 0; i < back.Length; i++)
        {
            // Spaced 3.7 apart, from x -13 to x 12.9. The arrow alone is lifted off the ground and
            // left unturned. The close view aims at x -7.5, between the seeder at -9.3 and the
            // sprayer at -5.6, so reordering the array changes what it shows.
            var at = new Vector3(-13f + (i * 3.7f), back[i] == "Arrow" ? 1.2f : 0f, -3f);
            roots.Add(Model(back[i], back[i], at, back[i] == "Arrow" ? 0f : 180f));
        }

        roots.Add(Model("Barn", "Barn", new Vector3(-16f, 0, -18f), 20f));
        roots.Add(Model("Tree", "Tree", new Vector3(6f, 0, -14f), 0f));
        roots.Add(Model("FinishMarker", "FinishMarker", new Vector3(13f, 0, -10f), 0f));
        var water = Model("Water", "Water", new Vector3(2f, 0, -12f), 0f);
        // Only x and z are stretched, which makes a pool 8 by 5 times the model's size.
        water.Transform.LocalScale = new Vector3(8f, 1f, 5f);
        water.AddComponent<TextureScroller>();
        roots.Add(water);
        return roots;
    }

    /// <summary>A camera-mode canvas: its background is drawn first and the tractor stands in front of it.</summary>
    public static IReadOnlyList<SceneObject> BuildGarage()
    {
        var roots = new List<SceneObject>();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(4.5f, 2.6f, 6.5f);
        cam.AddComponent<Camera>().FieldOfView = 45f;
        var d = Vector3.Normalize(new Vector3(0, 1.1f, 0.6f) - cam.Transform.Position);
        // Same look-at sum as in the line-up: the direction (-4.5, -1.5, -5.9) gives a yaw of
        // about -143 degrees and a pitch of about 11 degrees down.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(d.Y), 0f);
        roots.Add(cam);
        roots.Add(new SceneObject("Sun"));
        // roots[^1] is the sun just added. Adding another root before these two lines are done
        // would rotate and light that one instead.
        roots[^1].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(2.2f, 0.8f, 0f);
        roots[^1].AddComponent<DirectionalLight>();
        var tractor = Model("Tractor2", "Tractor2", Vector3.Zero, 25f);
        tractor.AddComponent<ShowcaseWheels>();
        roots.Add(tractor);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.Camera;
        var bg = new SceneObject("Background");
        bg.AddComponent<RectTransform>().Stretch();
        bg.AddComponent<Image>().Color = new Color(52, 60, 74);
        // Joins the canvas before the floor and title because it covers the full area and they
        // belong on top of it.
        bg.SetParent(canvas);
        var floor = new SceneObject("Floor");
        var frt = floor.AddComponent<RectTransform>();
        // The anchors span the full width and y from 0.62 to 1, which is 38% of the height. A zero
        // SizeDelta keeps the floor exactly on them at any screen size.
        frt.AnchorMin = new Vector2(0f, 0.62f);
        frt.AnchorMax = Vector2.One;
        frt.SizeDelta = Vector2.Zero;
        floor.AddComponent<Image>().Color = new Color(90, 96, 108);
        floor.SetParent(canvas);
        var title = new SceneObject("Title");
        var trt = title.AddComponent<RectTransform>();
        trt.AnchorMin = new Vector2(0f, 0f);
        trt.AnchorMax = new Vector2(1f, 0f);
        trt.Pivot = new Vector2(0.5f, 0f);
        trt.AnchoredPosition = new Vector2(0, 30);
        // The anchors are apart in x and equal in y, so 0 means the full canvas width while 70 is
        // the actual height.
        trt.SizeDelta = new Vector2(0, 70);
        var t = title.AddComponent<Text>();
        t.Value = "Garage";
        t.FontSize = 56;
        t.Bold = true;
        title.SetParent(canvas);
        roots.Add(canvas);

        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<Canvas>();
        var next = new SceneObject("Next");
        var nrt = next.AddComponent<RectTransform>();
        // Both anchors sit on one point, the middle of the right edge, so SizeDelta is the
        // button's real size. With the pivot on its own right edge, the offset of -30 leaves a gap
        // of 30.
        nrt.AnchorMin = nrt.AnchorMax = new Vector2(1f, 0.5f);
        nrt.Pivot = new Vector2(1f, 0.5f);
        nrt.AnchoredPosition = new Vector2(-30, 0);
        nrt.SizeDelta = new Vector2(90, 90);
        var ni = next.AddComponent<Image>();
        ni.Sprite = "round";
        ni.Color = new Color(250, 200, 50);
        next.AddComponent<Button>();
        var arrow = new SceneObject("Label");
        arrow.AddComponent<RectTransform>().Stretch();
        var at = arrow.AddComponent<Text>();
        at.Value = "\u2192";
        at.FontSize = 56;
        at.Color = new Color(60, 40, 10);
        arrow.SetParent(next);
        next.SetParent(overlay);
        roots.Add(overlay);
        return roots;
    }

    /// <summary>
    /// Makes an object that is not yet in any scene; the caller must add it to its roots. The yaw
    /// is in degrees, unlike the radians used for the cameras and suns.
    /// </summary>
    private static SceneObject Model(string name, string model, Vector3 at, float yaw)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<MeshRenderer>().Model = model;
        return o;
    }
}

/// <summary>
/// The art scenes' source: "SandboxModels" (every model in a row, for looking at
/// the art), "SandboxGarage" (a camera-mode canvas behind a tractor) and "SandboxUi" (every widget).
/// </summary>
public sealed class SandboxAssets : IAssetSource
{
    /// <summary>
    /// Must list the same names as the arms of BuildScene, or a scene is either reported and then
    /// refused or buildable but never reported.
    /// </summary>
    public bool HasScene(string name) => name is SandboxScene.ModelsName or SandboxScene.GarageName or SandboxScene.MachinesName or SandboxUi.Name;

    /// <summary>
    /// The builders need neither the registry nor progress, so progress is never called.
    /// </summary>
    public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null) => name switch
    {
        SandboxScene.ModelsName => SandboxScene.BuildModels(),
        SandboxScene.GarageName => SandboxScene.BuildGarage(),
        SandboxScene.MachinesName => SandboxScene.BuildMachines(),
        SandboxUi.Name => SandboxUi.Build(),
        _ => throw new SceneDataException(name, null, null, "no such scene"),
    };

    /// <summary>
    /// Throws for every name, as the scenes here are built wholly in code and load no templates.
    /// </summary>
    public SceneObject LoadTemplate(string name, ComponentRegistry registry) => throw new SceneDataException(name, null, null, "no such template");

    public T LoadData<T>(string name)
        where T : class => throw new SceneDataException(name, null, null, "no such data asset");
}
