/*
 * Builds the game's models out of primitive shapes and keeps them in one frozen dictionary keyed
 * by name. Build runs once, when the class is initialised, and calls one builder method per kind
 * of model; the tractor's is shared by four variants that differ only in arguments. A builder
 * returns a definition made of coloured parts and, for some machines, named points in the model's
 * own space. After that nothing changes: lookups read the dictionary, and RegisterInto hands the
 * same definitions to a world's art library. Textures are referred to only by name, so
 * GameTextures has to register the matching names in that library.
 */
using System.Collections.Frozen;
using System.Numerics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Art;

/// <summary>
/// The game's art, as code: tractors, machines, bundles, trees, fences, the barn, markers and the
/// guidance arrow. Scenes name these in <see cref="MeshRenderer.Model"/>.
/// </summary>
public static class Models
{
    /// <summary>
    /// Its initialiser runs Build during static initialisation, so whatever Build uses must already
    /// work at that point. The palette colours below are computed properties for that reason:
    /// static fields declared after this line would still hold their default values while Build
    /// runs.
    /// </summary>
    private static FrozenDictionary<string, ModelDefinition> All { get; } = Build();

    /// <summary>
    /// The order is the frozen dictionary's own and need not follow the list in Build, so don't
    /// rely on it for display or indexing.
    /// </summary>
    public static IReadOnlyCollection<string> Names => All.Keys;

    /// <summary>
    /// Gives null for an unknown name. The match is ordinal and case-sensitive: "Tractor0" is
    /// found, "tractor0" is not. A null name throws.
    /// </summary>
    public static ModelDefinition? Find(string name) => All.GetValueOrDefault(name);

    /// <summary>
    /// Follows the same exact, case-sensitive match as Find, so a name accepted here is one that
    /// Find resolves.
    /// </summary>
    public static bool Exists(string name) => All.ContainsKey(name);

    /// <summary>Puts every model into a world's art.</summary>
    public static void RegisterInto(ArtLibrary art)
    {
        // Passes on the shared definitions, without building new ones for the world. The parts ask
        // for textures by string, such as "tyre" or "hay", so renaming one means changing both the
        // part here and its entry in GameTextures.RegisterInto.
        foreach (var m in All.Values)
        {
            art.AddModel(m);
        }
    }

    /// <summary>
    /// Runs inside static initialisation, so an exception thrown by any builder surfaces as a
    /// TypeInitializationException at the first use of the class, and every later use fails as
    /// well.
    /// </summary>
    private static FrozenDictionary<string, ModelDefinition> Build()
    {
        // A model can be found only if its builder is called in this list. The order has no
        // effect, since the list is turned into a dictionary and then dropped.
        var list = new List<ModelDefinition>
        {
            Tractor("Tractor0", body: C("#C8282B"), rim: C("#E8E2D0"), cab: TractorCab.Closed, bonnetLength: 1.6f, exhausts: 1),
            Tractor("Tractor1", body: C("#2E8B3A"), rim: C("#F2C230"), cab: TractorCab.Closed, bonnetLength: 1.9f, exhausts: 1),
            Tractor("Tractor2", body: C("#2D5DA8"), rim: C("#D8D8D8"), cab: TractorCab.Tall, bonnetLength: 2.1f, exhausts: 2),
            Tractor("Tractor3", body: C("#E5842A"), rim: C("#3A3A3A"), cab: TractorCab.Canopy, bonnetLength: 1.5f, exhausts: 1),
            Plough(),
            Seeder(),
            Sprayer(),
            HarvesterHeader(),
            Trailer(),
            HayBundle(),
            WheatBundle(),
            SunflowerBundle(),
            CornBundle(),
            RiceBundle(),
            CottonBundle(),
            Crop(),
            Tree(),
            Fence(),
            Barn(),
            FinishMarker(),
            TargetMarker(),
            TargetBeacon(),
            Arrow(),
            MarkerArrow(),
            Water(),
        };
        // The key is the definition's own name, so the string passed to its constructor is the one
        // scenes must use. Two models with the same name make this call throw instead of one
        // replacing the other.
        return list.ToFrozenDictionary(m => m.Name, StringComparer.Ordinal);
    }

    private static Color C(string hex) => Color.Parse(hex);

    /// <summary>
    /// Serves positions, sizes and rotations alike. Sizes are full extents, not halves, and
    /// rotations are in degrees about X, Y and Z, so V(0, 0, 90) lays an upright cylinder along X.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Chooses the structure above the seat. Closed and Tall share the glazed branch and differ in
    /// roof height and roof colour; Canopy takes a branch of its own with roll bars and no glass.
    /// </summary>
    private enum TractorCab
    {
        Closed,
        Tall,
        Canopy,
    }

    /// <summary>
    /// These four are evaluated at every use and keep no state, which lets Build call them before
    /// static initialisation has finished.
    /// </summary>
    private static Color Tyre => new(64, 62, 60);
    private static Color Steel => new(96, 100, 106);
    private static Color DarkSteel => new(54, 56, 60);
    private static Color Glass => new(170, 215, 235);

    /// <summary>
    /// A tractor about 4 m long: the rear axle under the cab, big driven wheels at the back,
    /// small steered wheels under the bonnet, +Z forward, ground at y = 0.
    /// </summary>
    private static ModelDefinition Tractor(string name, Color body, Color rim, TractorCab cab, float bonnetLength, int exhausts)
    {
        // Parts are collected in a list because their number varies: the exhausts depend on a
        // count, and the cab adds different pieces by type.
        var parts = new List<ModelPart>();
        // Used both as the wheel's radius and as the height of its centre, so the tyre just
        // touches y = 0. The front radius works the same way; change either and the wheel still
        // stands on the ground.
        const float rearR = 0.78f;
        const float frontR = 0.45f;
        // The nose of the tractor. The bonnet starts at z = 0.55, so a length of 1.6 puts the nose
        // at 2.15. Grille, lights, front wheels and shadow are all measured from here and move
        // with the bonnet's length.
        var frontZ = 0.55f + bonnetLength;

        // Chassis and bonnet.
        parts.Add(new("Chassis", MeshKind.Box, V(0, 0.75f, 0.9f), V(0.9f, 0.35f, 2.9f), DarkSteel));
        // Centred half its length ahead of z = 0.55, so it ends exactly at frontZ. Its top is at
        // 1.15 + 0.4 = 1.55, the height on which the wedge above it rests.
        parts.Add(new("Bonnet", MeshKind.Box, V(0, 1.15f, 0.55f + (bonnetLength / 2f)), V(0.95f, 0.8f, bonnetLength), body));
        // Covers 60% of the bonnet's length, starting at z = 0.45 whatever that length is. At 0.14
        // high and centred at 1.62 its underside lies at 1.55, flush with the bonnet; a change in
        // the bonnet's height has to be carried over here.
        parts.Add(new("BonnetTop", MeshKind.Wedge, V(0, 1.62f, 0.45f + (bonnetLength * 0.3f)), V(0.95f, 0.14f, bonnetLength * 0.6f), body, Rotation: V(0, 180, 0)));
        // Its front face is 0.035 ahead of frontZ, while the lamps reach 0.05. That small step
        // keeps the lamps visible in front of the grille, with no surfaces sharing a plane.
        parts.Add(new("Grille", MeshKind.Box, V(0, 1.12f, frontZ + 0.01f), V(0.8f, 0.6f, 0.05f), DarkSteel));
        parts.Add(new("LightLeft", MeshKind.Box, V(-0.33f, 1.32f, frontZ + 0.03f), V(0.16f, 0.12f, 0.04f), new Color(255, 244, 190), Emission: 1f));
        parts.Add(new("LightRight", MeshKind.Box, V(0.33f, 1.32f, frontZ + 0.03f), V(0.16f, 0.12f, 0.04f), new Color(255, 244, 190), Emission: 1f));
        parts.Add(new("TailLeft", MeshKind.Box, V(-0.55f, 1.5f, -0.72f), V(0.1f, 0.1f, 0.04f), new Color(230, 40, 30), Emission: 1f));
        parts.Add(new("TailRight", MeshKind.Box, V(0.55f, 1.5f, -0.72f), V(0.1f, 0.1f, 0.04f), new Color(230, 40, 30), Emission: 1f));

        // Exhaust pipes stand up from the bonnet.
        for (var i = 0; i < exhausts; i++)
        {
            // A single pipe stands off-centre at 0.3; two stand symmetrically at -0.32 and 0.32.
            // The choice looks only at index 0, so a count of three would put the third pipe on
            // top of the second.
            var x = exhausts == 1 ? 0.3f : (i == 0 ? -0.32f : 0.32f);
            parts.Add(new($"Exhaust{i}", MeshKind.Cylinder, V(x, 2.0f, 0.85f + (bonnetLength * 0.45f)), V(0.1f, 0.8f, 0.1f), DarkSteel));
            // Spans y = 2.39 to 2.45 and so overlaps the pipe's top at 2.4 slightly, leaving no
            // gap. The "Exhaust" point below sits at the cap's top.
            parts.Add(new($"ExhaustCap{i}", MeshKind.Cylinder, V(x, 2.42f, 0.85f + (bonnetLength * 0.45f)), V(0.13f, 0.06f, 0.13f), Steel));
        }

        // Cab over the rear axle.
        var roofY = cab == TractorCab.Tall ? 2.95f : 2.7f;
        parts.Add(new("Seat", MeshKind.Box, V(0, 1.35f, -0.15f), V(0.55f, 0.35f, 0.5f), new Color(40, 40, 40)));
        parts.Add(new("Fender", MeshKind.Box, V(0, 1.05f, -0.1f), V(1.9f, 0.1f, 1.3f), body));
        // The canopy has fixed heights and ignores roofY: the bars reach 2.85 and the sheet begins
        // at 2.84, so they join. Changing roofY alters only the glazed cabs.
        if (cab == TractorCab.Canopy)
        {
            parts.Add(new("RollBarLeft", MeshKind.Box, V(-0.6f, 1.95f, -0.55f), V(0.08f, 1.8f, 0.08f), DarkSteel));
            parts.Add(new("RollBarRight", MeshKind.Box, V(0.6f, 1.95f, -0.55f), V(0.08f, 1.8f, 0.08f), DarkSteel));
            parts.Add(new("Canopy", MeshKind.Box, V(0, 2.88f, -0.2f), V(1.4f, 0.08f, 1.3f), body));
            parts.Add(new("SteeringWheel", MeshKind.Cylinder, V(0, 1.75f, 0.35f), V(0.4f, 0.05f, 0.4f), new Color(30, 30, 30), Rotation: V(-50, 0, 0)));
        }
        else
        {
            // The height from the cab floor at 1.1 up to the roof line: 1.6 for a Closed cab, 1.85
            // for a Tall one. Glass and pillars are both centred at 1.1 + h / 2, so they always
            // end at roofY.
            var h = roofY - 1.1f;
            parts.Add(new("CabGlass", MeshKind.Box, V(0, 1.1f + (h / 2f), -0.2f), V(1.3f, h, 1.3f), Glass, Emission: 0.25f, Opacity: 0.6f));
            // The corners of the glass box, which reaches 0.65 to either side and from z = -0.85
            // to 0.45. Each pillar's centre is 0.01 outside, so the frame covers the glass edges.
            // Resizing the glass means moving these by hand.
            foreach (var (px, pz) in new[] { (-0.66f, 0.46f), (0.66f, 0.46f), (-0.66f, -0.86f), (0.66f, -0.86f) })
            {
                // The coordinates go into the name to keep the four pillars' names distinct.
                parts.Add(new($"Pillar{px}{pz}", MeshKind.Box, V(px, 1.1f + (h / 2f), pz), V(0.1f, h, 0.1f), DarkSteel));
            }

            parts.Add(new("Roof", MeshKind.Box, V(0, roofY + 0.05f, -0.2f), V(1.45f, 0.12f, 1.45f), cab == TractorCab.Tall ? Color.White : body));
            // Rests on the roof: the roof's top is at roofY + 0.11, and this box, 0.1 high and
            // centred at roofY + 0.16, starts there.
            parts.Add(new("RoofLight", MeshKind.Box, V(0, roofY + 0.16f, 0.3f), V(0.22f, 0.1f, 0.12f), new Color(255, 170, 30), Emission: 1f));
        }

        // Rear (driven) and front (steered) wheels: tyre, rim and a spoke so that rolling shows.
        AddWheel(parts, "RearLeft", V(-0.95f, rearR, -0.15f), rearR, 0.5f, rim, PartRole.Wheel);
        AddWheel(parts, "RearRight", V(0.95f, rearR, -0.15f), rearR, 0.5f, rim, PartRole.Wheel);
        // Set back by exactly the front radius, so the tyre's leading edge is level with the nose:
        // with frontZ = 2.15 the axle is at 1.7. The steered role belongs only to this pair; the
        // rear pair just rolls.
        AddWheel(parts, "FrontLeft", V(-0.72f, frontR, frontZ - 0.45f), frontR, 0.3f, rim, PartRole.SteeredWheel);
        AddWheel(parts, "FrontRight", V(0.72f, frontR, frontZ - 0.45f), frontR, 0.3f, rim, PartRole.SteeredWheel);
        parts.Add(new("Hitch", MeshKind.Box, V(0, 0.6f, -0.95f), V(0.3f, 0.15f, 0.4f), DarkSteel));

        // The "Hitch" point is at the rear end of the hitch box, -0.95 - 0.2 = -1.15. The shadow's
        // length follows frontZ, and the last argument is the middle between z = -1 and the nose,
        // 0.575 for a bonnet of 1.6.
        return new ModelDefinition(name, parts, [new("Hitch", V(0, 0.6f, -1.15f)), new("Exhaust", V(0.3f, 2.45f, 0.85f + (bonnetLength * 0.45f)))], new Vector2(2.8f, frontZ + 1.8f), (frontZ - 1f) / 2f);
    }

    /// <summary>
    /// Appends four parts that share one role and one radius, so that whatever turns wheels by
    /// those values treats tyre, rim, spoke and hub alike. The position must be the wheel's centre,
    /// with y equal to the radius if it is to touch the ground.
    /// </summary>
    private static void AddWheel(List<ModelPart> parts, string name, Vector3 at, float radius, float width, Color rim, PartRole role)
    {
        var d = radius * 2f;
        // A cylinder's own axis is Y, so the width goes in the Y size and the turn of 90 degrees
        // about Z lays that axis across the machine.
        parts.Add(new(name + "Tyre", MeshKind.Cylinder, at, V(d, width, d), Tyre, "tyre", V(0, 0, 90), role, radius));
        // Points away from the machine's centre line. Rim, spoke and hub are pushed outwards by it
        // in growing steps and end 0.03, 0.06 and 0.08 beyond the tyre's outer face, so each shows
        // in front of the one before, while their inner ends stay hidden in the tyre. An x of 0
        // counts as the right side.
        var side = at.X < 0 ? -1f : 1f;
        parts.Add(new(name + "Rim", MeshKind.Cylinder, at + V(side * 0.02f, 0, 0), V(d * 0.6f, width + 0.02f, d * 0.6f), rim, "", V(0, 0, 90), role, radius));
        // A box needs no quarter turn, so here the width is the X size. Its length of 0.56 d stays
        // within the rim's 0.6 d, and the darkened colour sets it apart from the rim; without this
        // bar a plain round rim would hardly show its rotation.
        parts.Add(new(name + "Spoke", MeshKind.Box, at + V(side * 0.04f, 0, 0), V(width + 0.04f, d * 0.56f, d * 0.12f), rim.Multiply(new Color(170, 170, 170)), "", default, role, radius));
        parts.Add(new(name + "Hub", MeshKind.Cylinder, at + V(side * 0.05f, 0, 0), V(d * 0.18f, width + 0.06f, d * 0.18f), DarkSteel, "", V(0, 0, 90), role, radius));
    }

    private static ModelDefinition Plough()
    {
        var red = C("#B83A24");
        var parts = new List<ModelPart>
        {
            new("Coupling", MeshKind.Box, V(0, 0.7f, 1.1f), V(0.2f, 0.15f, 0.9f), DarkSteel),
            new("Beam", MeshKind.Box, V(0, 0.75f, 0), V(0.2f, 0.2f, 2.4f), red, Rotation: V(0, -22, 0)),
            new("CrossBar", MeshKind.Box, V(0, 0.8f, 0.6f), V(1.6f, 0.14f, 0.14f), red),
        };
        var points = new List<ModelPoint>();
        // Steps the three shares back and to the right so each cuts beside the last: the legs
        // stand at (x, z) = (-0.5, 0.6), (-0.05, -0.2) and (0.4, -1.0). The slanted beam above
        // runs in roughly the same direction.
        for (var i = 0; i < 3; i++)
        {
            var z = 0.6f - (i * 0.8f);
            var x = -0.5f + (i * 0.45f);
            parts.Add(new($"Leg{i}", MeshKind.Box, V(x, 0.45f, z), V(0.1f, 0.6f, 0.12f), red));
            parts.Add(new($"Mouldboard{i}", MeshKind.Wedge, V(x + 0.15f, 0.2f, z - 0.1f), V(0.5f, 0.35f, 0.6f), Steel, Rotation: V(0, -60, 0)));
            // One point per share, just above the ground and 0.3 behind its leg, named Effect0 to
            // Effect2. For the first share it is (-0.3, 0.05, 0.3).
            points.Add(new($"Effect{i}", V(x + 0.2f, 0.05f, z - 0.3f)));
        }

        return new ModelDefinition("Plough", parts, points, new Vector2(2.2f, 3f));
    }

    private static ModelDefinition Seeder()
    {
        var blue = C("#2F6FB3");
        var parts = new List<ModelPart>
        {
            new("Coupling", MeshKind.Box, V(0, 0.7f, 1.0f), V(0.2f, 0.15f, 0.8f), DarkSteel),
            new("Frame", MeshKind.Box, V(0, 0.6f, 0), V(2.6f, 0.16f, 0.9f), DarkSteel),
            new("Hopper", MeshKind.Box, V(0, 1.15f, 0), V(2.4f, 0.8f, 0.8f), blue),
            new("HopperLid", MeshKind.Box, V(0, 1.58f, 0), V(2.5f, 0.08f, 0.9f), C("#F0C419")),
        };
        // Six rows 0.42 apart, from x = -1.05 to 1.05, hence centred on the frame. Changing the
        // count or the spacing calls for a new start value to keep the row centred.
        for (var i = 0; i < 6; i++)
        {
            var x = -1.05f + (i * 0.42f);
            // Carries the wheel role with radius 0.25, half its 0.5 diameter; keep the two in step
            // if the disc is resized.
            parts.Add(new($"Disc{i}", MeshKind.Cylinder, V(x, 0.28f, -0.2f), V(0.5f, 0.04f, 0.5f), Steel, "", V(0, 0, 90), PartRole.Wheel, 0.25f));
            parts.Add(new($"Tube{i}", MeshKind.Cylinder, V(x, 0.55f, -0.35f), V(0.06f, 0.5f, 0.06f), Color.Black));
        }

        // Has no named points, which is why the shadow is passed by name, skipping that argument.
        return new ModelDefinition("Seeder", parts, shadow: new Vector2(3.2f, 1.8f));
    }

    private static ModelDefinition Sprayer()
    {
        var yellow = C("#E9C31C");
        var parts = new List<ModelPart>
        {
            new("Coupling", MeshKind.Box, V(0, 0.7f, 1.1f), V(0.2f, 0.15f, 0.9f), DarkSteel),
            new("Frame", MeshKind.Box, V(0, 0.65f, 0.2f), V(1.2f, 0.15f, 1.4f), DarkSteel),
            new("Tank", MeshKind.Cylinder, V(0, 1.25f, 0.25f), V(1.1f, 1.3f, 1.1f), Color.White, Rotation: V(90, 0, 0)),
            new("TankCap", MeshKind.Cylinder, V(0, 1.85f, 0.25f), V(0.3f, 0.1f, 0.3f), yellow),
            new("BoomCentre", MeshKind.Box, V(0, 1.0f, -0.65f), V(0.3f, 0.5f, 0.15f), yellow),
            new("Boom", MeshKind.Box, V(0, 0.8f, -0.7f), V(6.4f, 0.1f, 0.1f), yellow),
            new("BoomStay", MeshKind.Box, V(0, 1.1f, -0.7f), V(4.0f, 0.05f, 0.05f), DarkSteel),
        };
        var points = new List<ModelPoint>();
        // Eight nozzles 0.8 apart, from x = -2.8 to 2.8. The boom reaches 3.2 to each side, half a
        // spacing past the outer nozzles.
        for (var i = 0; i < 8; i++)
        {
            var x = -2.8f + (i * 0.8f);
            parts.Add(new($"Nozzle{i}", MeshKind.Cylinder, V(x, 0.66f, -0.7f), V(0.09f, 0.2f, 0.09f), DarkSteel));
            // Shares its name with the nozzle part but goes into the separate list of points. It
            // lies 0.01 below the nozzle's lower end at y = 0.56, clear of the mesh.
            points.Add(new($"Nozzle{i}", V(x, 0.55f, -0.7f)));
        }

        return new ModelDefinition("Sprayer", parts, points, new Vector2(3f, 2.6f));
    }

    /// <summary>
    /// Unlike the other implements, its coupling lies at negative z, behind the working parts, so
    /// it is built to sit ahead of whatever carries it. The reel has the wheel role with radius
    /// 0.45, half its diameter; the auger has no role.
    /// </summary>
    private static ModelDefinition HarvesterHeader()
    {
        var green = C("#3C8D2F");
        var parts = new List<ModelPart>
        {
            new("Coupling", MeshKind.Box, V(0, 0.9f, -0.9f), V(0.9f, 0.7f, 0.6f), green),
            new("Trough", MeshKind.Box, V(0, 0.45f, 0), V(4.4f, 0.5f, 1.2f), green),
            new("BackWall", MeshKind.Box, V(0, 0.95f, -0.5f), V(4.4f, 0.6f, 0.12f), green),
            new("CutterBar", MeshKind.Box, V(0, 0.22f, 0.7f), V(4.5f, 0.06f, 0.3f), Steel),
            new("Auger", MeshKind.Cylinder, V(0, 0.55f, -0.05f), V(0.4f, 4.1f, 0.4f), C("#E9C31C"), Rotation: V(0, 0, 90)),
            new("Reel", MeshKind.Cylinder, V(0, 1.25f, 0.5f), V(0.9f, 4.2f, 0.9f), C("#D23B2A"), Rotation: V(0, 0, 90), Role: PartRole.Wheel, Radius: 0.45f, Opacity: 0.8f),
            new("DividerLeft", MeshKind.Wedge, V(-2.25f, 0.4f, 0.8f), V(0.15f, 0.5f, 0.6f), green),
            new("DividerRight", MeshKind.Wedge, V(2.25f, 0.4f, 0.8f), V(0.15f, 0.5f, 0.6f), green),
        };
        return new ModelDefinition("HarvesterHeader", parts, [new("Effect0", V(-1.4f, 0.9f, -0.3f)), new("Effect1", V(0, 0.9f, -0.3f)), new("Effect2", V(1.4f, 0.9f, -0.3f))]);
    }

    private static ModelDefinition Trailer()
    {
        var red = C("#A8322B");
        var parts = new List<ModelPart>
        {
            new("CouplingBar", MeshKind.Box, V(0, 0.75f, 2.5f), V(0.15f, 0.12f, 1.6f), DarkSteel),
            new("CouplingEye", MeshKind.Cylinder, V(0, 0.75f, 3.3f), V(0.2f, 0.08f, 0.2f), Steel),
            new("Bed", MeshKind.Box, V(0, 0.95f, 0), V(2.2f, 0.15f, 3.6f), C("#8A6A43"), "wood"),
            new("SideLeft", MeshKind.Box, V(-1.08f, 1.25f, 0), V(0.06f, 0.5f, 3.6f), red),
            new("SideRight", MeshKind.Box, V(1.08f, 1.25f, 0), V(0.06f, 0.5f, 3.6f), red),
            new("Front", MeshKind.Box, V(0, 1.3f, 1.78f), V(2.2f, 0.6f, 0.06f), red),
            new("Back", MeshKind.Box, V(0, 1.2f, -1.78f), V(2.2f, 0.4f, 0.06f), red),
            new("Axle", MeshKind.Cylinder, V(0, 0.5f, -0.2f), V(0.1f, 2.3f, 0.1f), DarkSteel, Rotation: V(0, 0, 90)),
        };
        // At a height equal to the radius of 0.5, so the tyres touch the ground, and level with
        // the axle part at z = -0.2. Moving the axle means moving both wheels too.
        AddWheel(parts, "Left", V(-1.2f, 0.5f, -0.2f), 0.5f, 0.3f, C("#CFCFCF"), PartRole.Wheel);
        AddWheel(parts, "Right", V(1.2f, 0.5f, -0.2f), 0.5f, 0.3f, C("#CFCFCF"), PartRole.Wheel);

        // Load slots in three groups of four (two by two), front to back.
        var points = new List<ModelPoint> { new("Coupling", V(0, 0.75f, 3.35f)) };
        for (var g = 0; g < 3; g++)
        {
            // Within a group, k = 0 and 1 are the front pair, left then right, and 2 and 3 the
            // rear pair.
            for (var k = 0; k < 4; k++)
            {
                var x = k % 2 == 0 ? -0.5f : 0.5f;
                // Group centres lie at 1.15, 0 and -1.15, with the pairs 0.25 to either side.
                // Front to back the rows are therefore at 1.4, 0.9, 0.25, -0.25, -0.9 and -1.4,
                // all within the bed's 1.8 in each direction.
                var z = 1.15f - (g * 1.15f) + (k < 2 ? 0.25f : -0.25f);
                // The name holds group and place, both from zero: Slot0_3 is the first group's
                // rear right place at (0.5, 1.3, 0.9). Code that looks slots up by name depends on
                // this pattern.
                points.Add(new($"Slot{g}_{k}", V(x, 1.3f, z)));
            }
        }

        return new ModelDefinition("Trailer", parts, points, new Vector2(3f, 5.4f), 0.6f);
    }

    /// <summary>
    /// A round bale on its side, its centre one radius above the ground. The bands are 0.02 wider
    /// across than the bale, so they stand 0.01 proud instead of sharing its surface.
    /// </summary>
    private static ModelDefinition HayBundle() => new(
        "HayBundle",
        [
            new("Bale", MeshKind.Cylinder, V(0, 0.6f, 0), V(1.2f, 1.1f, 1.2f), C("#E2C46A"), "hay", V(0, 0, 90)),
            new("BandLeft", MeshKind.Cylinder, V(-0.3f, 0.6f, 0), V(1.22f, 0.05f, 1.22f), C("#B9892F"), "", V(0, 0, 90)),
            new("BandRight", MeshKind.Cylinder, V(0.3f, 0.6f, 0), V(1.22f, 0.05f, 1.22f), C("#B9892F"), "", V(0, 0, 90)),
        ],
        shadow: new Vector2(1.7f, 1.7f));

    // The crop bundles of the five modes, each standing on the ground within about 1.3 m square so
    // that the trailer's load slots (at 0.7 scale, a metre apart) hold them side by side. Their
    // textures carry the crop's own colours: a tint could only darken them.

    /// <summary>Wheat: a square bale of golden straw tied with two red twines.</summary>
    private static ModelDefinition WheatBundle() => new(
        "WheatBundle",
        [
            new("Bale", MeshKind.Box, V(0, 0.43f, 0), V(1.25f, 0.86f, 1.1f), Color.White, "straw"),
            new("TwineLeft", MeshKind.Box, V(-0.32f, 0.43f, 0), V(0.06f, 0.88f, 1.12f), C("#C23A2C")),
            new("TwineRight", MeshKind.Box, V(0.32f, 0.43f, 0), V(0.06f, 0.88f, 1.12f), C("#C23A2C")),
        ],
        shadow: new Vector2(1.7f, 1.6f));

    /// <summary>Sunflower: a slatted crate heaped with yellow heads.</summary>
    private static ModelDefinition SunflowerBundle() => new(
        "SunflowerBundle",
        [
            new("Crate", MeshKind.Box, V(0, 0.36f, 0), V(1.25f, 0.72f, 1.05f), Color.White, "sunflowercrate"),
            new("Heads", MeshKind.Box, V(0, 0.78f, 0), V(1.15f, 0.26f, 0.95f), Color.White, "sunheads"),
        ],
        shadow: new Vector2(1.7f, 1.5f));

    /// <summary>Corn: a slatted crate of yellow cobs, two more lying on the heap.</summary>
    private static ModelDefinition CornBundle() => new(
        "CornBundle",
        [
            new("Crate", MeshKind.Box, V(0, 0.38f, 0), V(1.2f, 0.76f, 1.0f), Color.White, "corncrate"),
            new("Heap", MeshKind.Box, V(0, 0.8f, 0), V(1.1f, 0.2f, 0.9f), Color.White, "cobs"),
            new("CobLeft", MeshKind.Cylinder, V(-0.2f, 0.97f, 0.12f), V(0.2f, 0.75f, 0.2f), C("#F4C430"), Rotation: V(0, 25, 90)),
            new("CobRight", MeshKind.Cylinder, V(0.22f, 0.97f, -0.15f), V(0.2f, 0.75f, 0.2f), C("#F4C430"), Rotation: V(0, -35, 90)),
        ],
        shadow: new Vector2(1.6f, 1.5f));

    /// <summary>Rice: three pale sacks, two lying side by side and one across them.</summary>
    private static ModelDefinition RiceBundle() => new(
        "RiceBundle",
        [
            new("SackLeft", MeshKind.Sphere, V(-0.31f, 0.22f, 0), V(0.62f, 0.44f, 1.05f), Color.White, "sack"),
            new("SackRight", MeshKind.Sphere, V(0.31f, 0.22f, 0), V(0.62f, 0.44f, 1.05f), Color.White, "sack"),
            new("SackTop", MeshKind.Sphere, V(0, 0.58f, 0), V(0.62f, 0.44f, 1.05f), Color.White, "sack", V(0, 90, 0)),
        ],
        shadow: new Vector2(1.6f, 1.5f));

    /// <summary>Cotton: a white fluffy module, puffs bulging from its top under two yellow straps.</summary>
    private static ModelDefinition CottonBundle() => new(
        "CottonBundle",
        [
            new("Module", MeshKind.Box, V(0, 0.45f, 0), V(1.3f, 0.9f, 1.15f), Color.White, "cotton", Emission: 0.3f),
            new("Puffs", MeshKind.Sphere, V(0, 0.88f, 0), V(1.24f, 0.56f, 1.08f), Color.White, "cotton", Emission: 0.15f),
            new("StrapLeft", MeshKind.Box, V(-0.36f, 0.5f, 0), V(0.1f, 0.94f, 1.18f), C("#F2B124")),
            new("StrapRight", MeshKind.Box, V(0.36f, 0.5f, 0), V(0.1f, 0.94f, 1.18f), C("#F2B124")),
        ],
        shadow: new Vector2(1.8f, 1.6f));

    /// <summary>
    /// Standing crop for one patch (1.2 m square): two crossed cards of the "stalks" texture, cut
    /// out by its alpha. Four triangles a patch, so a whole field stays cheap; tint it with the
    /// renderer's colour (green while growing, gold when ripe).
    /// </summary>
    private static ModelDefinition Crop() => new(
        "Crop",
        [
            new("CardA", MeshKind.Plane, V(0, 0.42f, 0), V(1.2f, 1f, 0.84f), Color.White, "stalks", V(90, 0, 0), Emission: 0.3f),
            new("CardB", MeshKind.Plane, V(0, 0.42f, 0), V(1.2f, 1f, 0.84f), Color.White, "stalks", V(90, 90, 0), Emission: 0.3f),
            new("CardC", MeshKind.Plane, V(0, 0.4f, 0), V(1.2f, 1f, 0.8f), Color.White, "stalks", V(90, 45, 0), Emission: 0.3f),
        ]);

    /// <summary>
    /// The trunk ends at 2.8 and the main crown begins at 2.2, so the joint is buried in the
    /// leaves. The two smaller spheres are set off-centre to break up the round outline.
    /// </summary>
    private static ModelDefinition Tree() => new(
        "Tree",
        [
            new("Trunk", MeshKind.Cylinder, V(0, 1.4f, 0), V(0.45f, 2.8f, 0.45f), C("#6B4A2E"), "bark"),
            new("Crown", MeshKind.Sphere, V(0, 3.6f, 0), V(3.0f, 2.8f, 3.0f), C("#3F8A34"), "leaves"),
            new("CrownTop", MeshKind.Sphere, V(0.3f, 4.7f, -0.2f), V(2.0f, 1.8f, 2.0f), C("#4E9D3E"), "leaves"),
            new("CrownSide", MeshKind.Sphere, V(-0.9f, 3.3f, 0.5f), V(1.6f, 1.5f, 1.6f), C("#367A2D"), "leaves"),
        ],
        shadow: new Vector2(3.6f, 3.6f));

    /// <summary>
    /// The posts stand 2 m apart between centres and the rails run 0.05 past each centre, still
    /// inside the post. Panels repeated every 2 m along X therefore meet without a gap.
    /// </summary>
    private static ModelDefinition Fence()
    {
        var wood = C("#9A7048");
        return new ModelDefinition(
            "Fence",
            [
                new("PostLeft", MeshKind.Box, V(-1f, 0.6f, 0), V(0.14f, 1.2f, 0.14f), wood, "wood"),
                new("PostRight", MeshKind.Box, V(1f, 0.6f, 0), V(0.14f, 1.2f, 0.14f), wood, "wood"),
                new("RailTop", MeshKind.Box, V(0, 0.95f, 0), V(2.1f, 0.1f, 0.06f), wood, "wood"),
                new("RailBottom", MeshKind.Box, V(0, 0.5f, 0), V(2.1f, 0.1f, 0.06f), wood, "wood"),
            ]);
    }

    /// <summary>
    /// The turn of 90 degrees about Y swaps the wedges' axes: 12.6 runs along the barn and 4.4
    /// across it. Each roof half thus overhangs the 8 by 12 walls by 0.3 and passes the ridge by
    /// 0.1. The front wall is at z = 6, and the door, its frame and the cross sit at slightly
    /// different depths so that they don't flicker against each other.
    /// </summary>
    private static ModelDefinition Barn()
    {
        var red = C("#A2302A");
        var white = C("#EEE8DA");
        return new ModelDefinition(
            "Barn",
            [
                new("Walls", MeshKind.Box, V(0, 2.5f, 0), V(8f, 5f, 12f), red, "planks"),
                // Each roof half rises from its eave to the ridge in the middle.
                new("RoofLeft", MeshKind.Wedge, V(-2.1f, 6.25f, 0), V(12.6f, 2.5f, 4.4f), C("#4A4A4A"), "roof", V(0, 90, 0)),
                new("RoofRight", MeshKind.Wedge, V(2.1f, 6.25f, 0), V(12.6f, 2.5f, 4.4f), C("#4A4A4A"), "roof", V(0, -90, 0)),
                new("GableLeft", MeshKind.Wedge, V(-2f, 6.25f, 5.95f), V(0.1f, 2.5f, 4f), red, "planks", V(0, 90, 0)),
                new("GableRight", MeshKind.Wedge, V(2f, 6.25f, 5.95f), V(0.1f, 2.5f, 4f), red, "planks", V(0, -90, 0)),
                new("Door", MeshKind.Box, V(0, 1.8f, 6.02f), V(3.6f, 3.6f, 0.06f), C("#7A2420"), "planks"),
                new("DoorCrossA", MeshKind.Box, V(0, 1.8f, 6.06f), V(0.18f, 4.8f, 0.04f), white, Rotation: V(0, 0, 37)),
                new("DoorCrossB", MeshKind.Box, V(0, 1.8f, 6.06f), V(0.18f, 4.8f, 0.04f), white, Rotation: V(0, 0, -37)),
                new("DoorFrame", MeshKind.Box, V(0, 3.65f, 6.05f), V(3.9f, 0.18f, 0.05f), white),
                new("Loft", MeshKind.Box, V(0, 5.4f, 6.03f), V(1.2f, 1.0f, 0.05f), white),
            ]);
    }

    /// <summary>
    /// The banner spans exactly from one pole's centre to the other's, 5 m. The checkered strip is
    /// raised 0.03 so that it doesn't fight with ground at y = 0 for the same depth.
    /// </summary>
    private static ModelDefinition FinishMarker()
    {
        var pole = C("#F4F4F4");
        return new ModelDefinition(
            "FinishMarker",
            [
                new("PoleLeft", MeshKind.Cylinder, V(-2.5f, 1.8f, 0), V(0.18f, 3.6f, 0.18f), pole),
                new("PoleRight", MeshKind.Cylinder, V(2.5f, 1.8f, 0), V(0.18f, 3.6f, 0.18f), pole),
                new("Banner", MeshKind.Box, V(0, 3.2f, 0), V(5f, 0.7f, 0.05f), Color.White, "checker", Emission: 0.3f),
                new("GroundStrip", MeshKind.Plane, V(0, 0.03f, 0), V(5f, 1f, 1.2f), Color.White, "checker"),
            ]);
    }

    /// <summary>
    /// The inner disc's top is 0.02 above the ring's, so it stays visible over it. The flag begins
    /// at the pole's centre line and extends to +X only.
    /// </summary>
    private static ModelDefinition TargetMarker() => new(
        "TargetMarker",
        [
            new("Ring", MeshKind.Cylinder, V(0, 0.04f, 0), V(3f, 0.05f, 3f), C("#FFB020"), Emission: 0.6f, Opacity: 0.6f),
            new("Centre", MeshKind.Cylinder, V(0, 0.06f, 0), V(1.4f, 0.05f, 1.4f), C("#FFFFFF"), Emission: 0.6f, Opacity: 0.7f),
            new("Pole", MeshKind.Cylinder, V(0, 1.5f, 0), V(0.1f, 3f, 0.1f), C("#FFB020")),
            new("Flag", MeshKind.Box, V(0.4f, 2.7f, 0), V(0.8f, 0.5f, 0.03f), C("#E8382C"), Emission: 0.4f),
        ]);

    /// <summary>
    /// Where the arrow leads: a lit ring on the ground, a tall pole with a big flag and a faint beam
    /// of light rising far above the trees, so that a low camera finds it across the farm.
    /// </summary>
    private static ModelDefinition TargetBeacon() => new(
        "TargetBeacon",
        [
            new("Ring", MeshKind.Cylinder, V(0, 0.04f, 0), V(3f, 0.05f, 3f), C("#FFB020"), Emission: 0.6f, Opacity: 0.6f),
            new("Centre", MeshKind.Cylinder, V(0, 0.06f, 0), V(1.4f, 0.05f, 1.4f), C("#FFFFFF"), Emission: 0.6f, Opacity: 0.7f),
            new("Pole", MeshKind.Cylinder, V(0, 2.75f, 0), V(0.16f, 5.5f, 0.16f), C("#F4F4F4")),
            new("Flag", MeshKind.Box, V(0.68f, 4.95f, 0), V(1.36f, 0.85f, 0.05f), C("#E8382C"), Emission: 0.5f),
            new("Beam", MeshKind.Cylinder, V(0, 9f, 0), V(0.8f, 18f, 0.8f), C("#FFD21F"), Emission: 1f, Opacity: 0.25f),
        ]);

    /// <summary>
    /// The guidance arrow: a bold flat chevron pointing along +Z, its face up. In play it turns that
    /// face to the camera (<see cref="FaceToCamera"/>), so it keeps its shape seen from any side.
    /// </summary>
    private static ModelDefinition Arrow()
    {
        // One colour for all three boxes makes them read as a single shape. The head bars are
        // turned 40 degrees in opposite directions so that their front ends meet near x = 0, z =
        // 0.7; swapping the signs would open the head at the front.
        var yellow = C("#FFD21F");
        return new ModelDefinition(
            "Arrow",
            [
                new("Shaft", MeshKind.Box, V(0, 0, -0.45f), V(0.42f, 0.14f, 1.3f), yellow, Emission: 0.7f),
                new("HeadLeft", MeshKind.Box, V(-0.3f, 0, 0.32f), V(0.34f, 0.14f, 1.0f), yellow, Rotation: V(0, 40, 0), Emission: 0.7f),
                new("HeadRight", MeshKind.Box, V(0.3f, 0, 0.32f), V(0.34f, 0.14f, 1.0f), yellow, Rotation: V(0, -40, 0), Emission: 0.7f),
            ]);
    }

    /// <summary>The pointer that bobs over a target: two crossed chevrons pointing down, one seen from each side.</summary>
    private static ModelDefinition MarkerArrow()
    {
        // The bars' lower ends meet on the centre line about 0.26 below the model's origin, so
        // whatever places the pointer over a target has to leave that much room. The front and
        // back bars repeat the side pair turned a quarter about Y.
        var red = C("#E8382C");
        return new ModelDefinition(
            "MarkerArrow",
            [
                new("Shaft", MeshKind.Box, V(0, 0.9f, 0), V(0.5f, 1.4f, 0.5f), red, Emission: 0.6f),
                new("HeadLeft", MeshKind.Box, V(-0.38f, 0.2f, 0), V(0.4f, 1.2f, 0.16f), red, Rotation: V(0, 0, 40), Emission: 0.6f),
                new("HeadRight", MeshKind.Box, V(0.38f, 0.2f, 0), V(0.4f, 1.2f, 0.16f), red, Rotation: V(0, 0, -40), Emission: 0.6f),
                new("HeadFront", MeshKind.Box, V(0, 0.2f, 0.38f), V(0.16f, 1.2f, 0.4f), red, Rotation: V(40, 0, 0), Emission: 0.6f),
                new("HeadBack", MeshKind.Box, V(0, 0.2f, -0.38f), V(0.16f, 1.2f, 0.4f), red, Rotation: V(-40, 0, 0), Emission: 0.6f),
            ]);
    }

    /// <summary>
    /// A one by one plane, so an object's scale along X and Z is directly the water's size: 10 and
    /// 4 give a 10 by 4 surface. The lift of 0.02 keeps it off ground at y = 0.
    /// </summary>
    private static ModelDefinition Water() => new(
        "Water",
        [
            new("Surface", MeshKind.Plane, V(0, 0.02f, 0), V(1f, 1f, 1f), C("#3C7FC0"), "water", Opacity: 0.85f),
        ]);
}
