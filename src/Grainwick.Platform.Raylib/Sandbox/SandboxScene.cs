/*
 * Builds the sandbox scenes as trees of objects, wholly from literals in code. SandboxAssets takes
 * a scene name and picks the builder; the builder makes root objects, hangs components and
 * children on them and returns the roots as a list. The SandboxScene builders keep no state
 * between calls, so each call gives new objects. Model is the shared helper for placing a named
 * model, while Field and Overlay build the larger parts of the main scene. Positions are mostly
 * separate world literals, so moving one thing does not move what stands beside it.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Raylib.Sandbox;

/// <summary>
/// The test ground, built in code: a tractor on grass, a 30 x 30 field of patches, a standing
/// machine, water, trees and fences, a finish marker and the guidance arrow, with a small
/// overlay. Window tests and screenshots use it.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// The scene names must stay const: SandboxAssets matches them in constant patterns, which take
    /// no run-time values. The match is exact, including case.
    /// </summary>
    public const string Name = "Sandbox";

    /// <summary>Where the tractor stands; tests look for it on screen.</summary>
    public static readonly Vector3 TractorPosition = new(0, 0, 0);

    /// <summary>The camera's place and aim.</summary>
    public static readonly Vector3 CameraPosition = new(-5.5f, 6f, -8f);

    /// <summary>
    /// Build turns the camera from CameraPosition towards this point, so a change to either one
    /// alters the view. The two must differ, or normalising the zero vector between them gives NaN.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(1.5f, 1f, 4.5f);

    /// <summary>
    /// Patches along each side of the field: 30 x 30 makes 900 patches, and at 1.2 units each the
    /// field is 36 units wide. The finish marker and fences have their own literals and do not
    /// follow a change here.
    /// </summary>
    public const int FieldSide = 30;

    public const string ModelsName = "SandboxModels";

    public const string GarageName = "SandboxGarage";

    public const string MachinesName = "SandboxMachines";

    /// <summary>Every model on grass, in two rows, seen from above the front.</summary>
    public static IReadOnlyList<SceneObject> BuildModels() => BuildModels(new Vector3(0f, 11f, 19f), new Vector3(0, 0.5f, 0));

    /// <summary>The same line-up seen close from the front of the machines' row.</summary>
    public static IReadOnlyList<SceneObject> BuildMachines() => BuildModels(new Vector3(-7.5f, 4.6f, 3.6f), new Vector3(-7.5f, 0.4f, -3f));

    /// <summary>
    /// Both public line-ups come through here and hold the same objects; only the camera differs.
    /// The eye and target must be different points, since their difference is normalised into the
    /// view direction.
    /// </summary>
    private static IReadOnlyList<SceneObject> BuildModels(Vector3 eye, Vector3 target)
    {
        var roots = new List<SceneObject>();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = eye;
        cam.AddComponent<Camera>().FieldOfView = 50f;
        var d = Vector3.Normalize(target - cam.Transform.Position);
        // Unrotated, the camera looks along +Z. Atan2 gives the turn about Y over the full circle,
        // so an eye at z = 19 aiming at z = 0 gets half a turn. The pitch is negated because a
        // positive turn about X tips +Z downwards, while a downward direction has a negative Y.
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
        g.TextureScale = new Vector2(75, 75);
        roots.Add(ground);
        string[] front = ["Tractor0", "Tractor1", "Tractor2", "Tractor3", "Trailer"];
        string[] back = ["Plough", "Seeder", "Sprayer", "HarvesterHeader", "HayBundle", "Fence", "TargetMarker", "Arrow"];
        for (var i = 0; i < front.Length; i++)
        {
            // Five places 5.2 apart, from x = -11 to x = 9.8, in a row nearer the general camera
            // than the machines behind.
            var m = Model(front[i], front[i], new Vector3(-11f + (i * 5.2f), 0, 4f), 335f);
            m.AddComponent<ShowcaseWheels>();
            roots.Add(m);
        }

        for (var i = 0; i < back.Length; i++)
        {
            // Eight places 3.7 apart, from x = -13 to x = 12.9. The arrow alone is lifted off the
            // ground and keeps yaw 0; the others are turned half round to face +Z, where the
            // camera stands.
            var at = new Vector3(-13f + (i * 3.7f), back[i] == "Arrow" ? 1.2f : 0f, -3f);
            roots.Add(Model(back[i], back[i], at, back[i] == "Arrow" ? 0f : 180f));
        }

        roots.Add(Model("Barn", "Barn", new Vector3(-16f, 0, -18f), 20f));
        roots.Add(Model("Tree", "Tree", new Vector3(6f, 0, -14f), 0f));
        roots.Add(Model("FinishMarker", "FinishMarker", new Vector3(13f, 0, -10f), 0f));
        var water = Model("Water", "Water", new Vector3(2f, 0, -12f), 0f);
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
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(d.Y), 0f);
        roots.Add(cam);
        roots.Add(new SceneObject("Sun"));
        // The index from the end means the sun only while it is the last root added. Adding
        // another root between these lines would turn and light the wrong object.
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
        canvas.AddChildUnlinked(bg);
        var floor = new SceneObject("Floor");
        var frt = floor.AddComponent<RectTransform>();
        frt.AnchorMin = new Vector2(0f, 0.62f);
        frt.AnchorMax = Vector2.One;
        frt.SizeDelta = Vector2.Zero;
        floor.AddComponent<Image>().Color = new Color(90, 96, 108);
        canvas.AddChildUnlinked(floor);
        var title = new SceneObject("Title");
        var trt = title.AddComponent<RectTransform>();
        trt.AnchorMin = new Vector2(0f, 0f);
        trt.AnchorMax = new Vector2(1f, 0f);
        trt.Pivot = new Vector2(0.5f, 0f);
        trt.AnchoredPosition = new Vector2(0, 30);
        trt.SizeDelta = new Vector2(0, 70);
        var t = title.AddComponent<Text>();
        t.Value = "Garage";
        t.FontSize = 56;
        t.Bold = true;
        canvas.AddChildUnlinked(title);
        roots.Add(canvas);

        // A second canvas, which leaves RenderMode at its default, so the button is kept apart
        // from the camera-mode background that the tractor must stand in front of.
        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<Canvas>();
        var next = new SceneObject("Next");
        var nrt = next.AddComponent<RectTransform>();
        // Anchor and pivot are the same point, the middle of the x = 1 edge, so the offset of -30
        // is simply the gap between the button and that edge.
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
        next.AddChildUnlinked(arrow);
        overlay.AddChildUnlinked(next);
        roots.Add(overlay);
        return roots;
    }

    /// <summary>
    /// Builds the main scene. The order of the roots is the order they are added here, and children
    /// are hung on their parent before the whole is returned. The tractor carries its plough and
    /// dust emitters as children, while the arrow, markers and parked machines are roots of their
    /// own.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build()
    {
        var roots = new List<SceneObject>();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = CameraPosition;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // From (-5.5, 6, -8) to (1.5, 1, 4.5) is (7, -5, 12.5), about 15.2 long. That gives a yaw
        // of about 0.51 radians (29 degrees) and a pitch of about 0.34 (19 degrees) downwards.
        var d = Vector3.Normalize(CameraTarget - CameraPosition);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(d.Y), 0f);
        roots.Add(cam);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.95f, 0f);
        sun.AddComponent<DirectionalLight>();
        roots.Add(sun);

        var ground = new SceneObject("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Mesh = MeshKind.Plane;
        g.Size = new Vector3(600, 1, 600);
        g.Texture = "grass";
        // 600 / 150 is 4 units per texture repeat, the same as 300 / 75 in the line-up, so grass
        // has the same grain in both. Change size and scale together.
        g.TextureScale = new Vector2(150, 150);
        roots.Add(ground);

        roots.Add(Field());

        var tractor = new SceneObject("Tractor");
        tractor.Transform.Position = TractorPosition;
        tractor.AddComponent<ShowcaseWheels>();
        tractor.AddComponent<MeshRenderer>().Model = "Tractor0";
        var engine = tractor.AddComponent<Audio.AudioSource>();
        engine.Clip = "engine";
        engine.Loop = true;
        engine.PlayOnEnable = true;
        engine.Volume = 0.4f;
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            var dust = new SceneObject(x < 0 ? "DustLeft" : "DustRight");
            dust.Transform.LocalPosition = new Vector3(x, 0.15f, -0.9f);
            var e = dust.AddComponent<ParticleEmitter>();
            e.Kind = ParticleKind.Dust;
            e.Rate = 30f;
            tractor.AddChildUnlinked(dust);
        }

        var plough = new SceneObject("Plough");
        plough.Transform.LocalPosition = new Vector3(0, 0, -2.6f);
        plough.AddComponent<MeshRenderer>().Model = "Plough";
        tractor.AddChildUnlinked(plough);
        roots.Add(tractor);

        var sprayer = Model("Sprayer", "Sprayer", new Vector3(-7f, 0, 5f), 70f);
        for (var i = 0; i < 8; i++)
        {
            var nozzle = new SceneObject($"Nozzle{i}");
            // The emitter sits on the model's own nozzle point, which fits as a local position
            // because the parent draws that same model. The Sprayer model must therefore define
            // Nozzle0 to Nozzle7; a missing model or point throws here, as the null checks are
            // suppressed.
            nozzle.Transform.LocalPosition = Models.Find("Sprayer")!.Point($"Nozzle{i}")!.Position;
            var mist = nozzle.AddComponent<ParticleEmitter>();
            mist.Kind = ParticleKind.Mist;
            mist.Rate = 25f;
            mist.Speed = 0.8f;
            mist.Spread = 0.25f;
            mist.ParticleSize = 0.07f;
            sprayer.AddChildUnlinked(nozzle);
        }

        roots.Add(sprayer);
        roots.Add(Model("Tractor1", "Tractor1", new Vector3(-13f, 0, 3f), 40f));
        roots.Add(Model("Trailer", "Trailer", new Vector3(-11f, 0, 12f), 120f));
        roots.Add(Model("HayBundle", "HayBundle", new Vector3(-3f, 0, 8f), 30f));
        roots.Add(Model("HayBundle2", "HayBundle", new Vector3(-4.2f, 0, 9.3f), 80f));
        roots.Add(Model("Barn", "Barn", new Vector3(-22f, 0, 26f), 160f));
        roots.Add(Model("FinishMarker", "FinishMarker", new Vector3(2f, 0, 42f), 0f));
        roots.Add(Model("TargetMarker", "TargetMarker", new Vector3(-2f, 0, 16f), 0f));

        // Placed in world space above the origin, where the tractor stands, and not as its child:
        // if TractorPosition changes, this literal must change too.
        var arrow = Model("Arrow", "Arrow", new Vector3(0, 3.7f, 0.6f), 0f);
        arrow.Transform.LocalScale = new Vector3(1.5f);
        arrow.AddComponent<Bobbing>();
        roots.Add(arrow);

        var water = new SceneObject("Water");
        // Raised 0.03 above the ground plane, as two planes at one height would flicker through
        // each other in the depth test.
        water.Transform.Position = new Vector3(-16f, 0.03f, 10f);
        var w = water.AddComponent<MeshRenderer>();
        w.Mesh = MeshKind.Plane;
        w.Size = new Vector3(10f, 1f, 16f);
        w.Texture = "water";
        w.TextureScale = new Vector2(3f, 5f);
        w.Opacity = 0.85f;
        water.AddComponent<TextureScroller>();
        roots.Add(water);

        var trees = new SceneObject("Trees");
        // A fixed seed gives the same trees on each build, which screenshots can be compared
        // against. Each tree takes three numbers in order: radius, yaw, scale. An extra draw
        // anywhere in the loop would shift all that follow.
        var rnd = new Random(7);
        for (var i = 0; i < 24; i++)
        {
            // Trees stand 15 degrees apart on a ring round (0, 30), at a radius from 55 up to 80.
            // Tree 6 is at a quarter turn, so x is about 0 and z lies between 85 and 110.
            var a = i * MathF.Tau / 24f;
            var r = 55f + (rnd.NextSingle() * 25f);
            var t = Model($"Tree{i}", "Tree", new Vector3(MathF.Cos(a) * r, 0, 30f + (MathF.Sin(a) * r)), rnd.NextSingle() * 360f);
            t.Transform.LocalScale = new Vector3(0.8f + (rnd.NextSingle() * 0.6f));
            trees.AddChildUnlinked(t);
        }

        roots.Add(trees);

        var fence = new SceneObject("Fence");
        for (var i = 0; i < 20; i++)
        {
            // Two runs of twenty, 2.1 apart: one along z = 52 from x = -12 to 27.9, the other
            // along x = 32 from z = 10 to 49.9, turned 90 degrees to follow its line.
            fence.AddChildUnlinked(Model($"Fence{i}", "Fence", new Vector3(-12f + (i * 2.1f), 0, 52f), 0f));
            fence.AddChildUnlinked(Model($"FenceSide{i}", "Fence", new Vector3(32f, 0, 10f + (i * 2.1f)), 90f));
        }

        roots.Add(fence);
        roots.Add(Overlay());
        var click = new SceneObject("ClickSound");
        // Sets neither Loop nor PlayOnEnable, unlike the engine and the music.
        click.AddComponent<Audio.AudioSource>().Clip = "click";
        roots.Add(click);
        var music = new SceneObject("AudioSource");
        var m = music.AddComponent<Audio.AudioSource>();
        m.Clip = "music";
        m.Loop = true;
        m.PlayOnEnable = true;
        m.Volume = 0.5f;
        roots.Add(music);
        return roots;
    }

    /// <summary>
    /// Lays the patches row by row, x fastest, so the number in a name is z * 30 + x: the patch at
    /// x = 5, z = 2 is Patch65. The small height keeps the patches from flickering against the
    /// grass.
    /// </summary>
    private static SceneObject Field()
    {
        var field = new SceneObject("Field");
        field.Transform.Position = new Vector3(4f, 0.02f, 4f);
        const float size = 1.2f;
        for (var z = 0; z < FieldSide; z++)
        {
            for (var x = 0; x < FieldSide; x++)
            {
                var p = new SceneObject($"Patch{(z * FieldSide) + x}") { Tag = "Patch" };
                // The half size moves each patch from its corner to its centre, so the field's own
                // position is its corner. Centres run from 0.6 to 35.4 locally, or 4.6 to 39.4 in
                // the world.
                p.Transform.LocalPosition = new Vector3((x * size) + (size / 2f), 0, (z * size) + (size / 2f));
                var r = p.AddComponent<MeshRenderer>();
                r.Mesh = MeshKind.Plane;
                r.Size = new Vector3(size, 1f, size);
                r.Texture = z < 8 ? "crop" : "soil";
                if (z < 8)
                {
                    // Crop stalks: one model per patch, all of them drawn in two instanced calls.
                    var crop = new SceneObject("Crop");
                    crop.AddComponent<MeshRenderer>().Model = "Crop";
                    // Quarter turns worked out from the place vary the stalks without a random
                    // source. The remainder is taken first, in whole numbers: x = 1, z = 0 gives 7
                    // % 4 = 3, so 270 degrees, and x = 1, z = 1 gives 20 % 4 = 0.
                    crop.Transform.LocalEulerAngles = new Vector3(0, ((x * 7) + (z * 13)) % 4 * 90f, 0);
                    p.AddChildUnlinked(crop);
                }

                field.AddChildUnlinked(p);
            }
        }

        return field;
    }

    /// <summary>
    /// Yaw is in degrees here, while the cameras and suns are turned by quaternions in radians. The
    /// object's name is apart from the model's, so that many objects, such as Tree0 to Tree23, can
    /// share one model.
    /// </summary>
    private static SceneObject Model(string name, string model, Vector3 at, float yaw)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<MeshRenderer>().Model = model;
        return o;
    }

    private static SceneObject Overlay()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();

        var title = new SceneObject("Title");
        var rt = title.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0, 16);
        rt.SizeDelta = new Vector2(600, 60);
        var t = title.AddComponent<Text>();
        t.Value = "Grainwick sandbox";
        t.FontSize = 40f;
        t.Bold = true;
        t.Shadow = true;
        root.AddChildUnlinked(title);

        var bar = new SceneObject("ProgressBack");
        var brt = bar.AddComponent<RectTransform>();
        // Each corner widget uses its corner as both anchor and pivot, so its offset is its
        // margin, with the sign pointing inwards: 24 and -24 from (0, 1) here, -24 and -24 from
        // (1, 1) for the dial.
        brt.AnchorMin = brt.AnchorMax = new Vector2(0f, 1f);
        brt.Pivot = new Vector2(0f, 1f);
        brt.AnchoredPosition = new Vector2(24, -24);
        brt.SizeDelta = new Vector2(320, 26);
        bar.AddComponent<Image>().Color = new Color(0, 0, 0, 120);
        var fill = new SceneObject("Progress");
        fill.AddComponent<RectTransform>().Stretch();
        var fi = fill.AddComponent<Image>();
        fi.Color = new Color(120, 200, 70);
        fi.FillMethod = FillMethod.Horizontal;
        // A fixed sample value: the fill covers 64 % of the 320-wide bar, about 205 units.
        fi.FillAmount = 0.64f;
        bar.AddChildUnlinked(fill);
        root.AddChildUnlinked(bar);

        var dial = new SceneObject("Dial");
        var drt = dial.AddComponent<RectTransform>();
        drt.AnchorMin = drt.AnchorMax = new Vector2(1f, 1f);
        drt.Pivot = new Vector2(1f, 1f);
        drt.AnchoredPosition = new Vector2(-24, -24);
        drt.SizeDelta = new Vector2(90, 90);
        var di = dial.AddComponent<Image>();
        di.Sprite = "round";
        di.Color = new Color(255, 200, 40, 220);
        di.FillMethod = FillMethod.Radial;
        di.FillAmount = 0.7f;
        root.AddChildUnlinked(dial);

        var button = new SceneObject("Button");
        var btr = button.AddComponent<RectTransform>();
        btr.AnchorMin = btr.AnchorMax = new Vector2(1f, 0f);
        btr.Pivot = new Vector2(1f, 0f);
        btr.AnchoredPosition = new Vector2(-24, 24);
        btr.SizeDelta = new Vector2(200, 64);
        var bi = button.AddComponent<Image>();
        bi.Sprite = "panel";
        bi.Color = new Color(240, 170, 40);
        button.AddComponent<Button>();
        var label = new SceneObject("Label");
        label.AddComponent<RectTransform>().Stretch();
        var lt = label.AddComponent<Text>();
        lt.Value = "Plough";
        lt.Bold = true;
        lt.Color = new Color(60, 30, 10);
        button.AddChildUnlinked(label);
        root.AddChildUnlinked(button);
        return root;
    }
}

/// <summary>
/// The sandbox's scene source: "Sandbox", "SandboxModels" (every model in a row, for looking at
/// the art), "SandboxGarage" (a camera-mode canvas behind a tractor) and "SandboxUi" (every widget).
/// </summary>
public sealed class SandboxAssets : IAssetSource
{
    /// <summary>
    /// Must list the same names as the switch in BuildScene: a name only here would be promised and
    /// then throw, and one only there would be denied though it can be built.
    /// </summary>
    public bool HasScene(string name) => name is SandboxScene.Name or SandboxScene.ModelsName or SandboxScene.GarageName or SandboxScene.MachinesName or SandboxUi.Name;

    public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null) => name switch
    {
        SandboxScene.Name => SandboxScene.Build(),
        SandboxScene.ModelsName => SandboxScene.BuildModels(),
        SandboxScene.GarageName => SandboxScene.BuildGarage(),
        SandboxScene.MachinesName => SandboxScene.BuildMachines(),
        SandboxUi.Name => SandboxUi.Build(),
        _ => throw new SceneDataException(name, null, null, "no such scene"),
    };

    /// <summary>
    /// The sandbox has only whole scenes, so a request for a template, like one for a data asset,
    /// throws the same exception type as an unknown scene name.
    /// </summary>
    public SceneObject LoadTemplate(string name, ComponentRegistry registry) => throw new SceneDataException(name, null, null, "no such template");

    public T LoadData<T>(string name)
        where T : class => throw new SceneDataException(name, null, null, "no such data asset");
}
