using System.Numerics;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game;

/// <summary>What a field is ready for in a level, from the level's position in its mode.</summary>
public enum FieldStage
{
    /// <summary>Stubble waiting for the plough (position 3).</summary>
    Plough,

    /// <summary>Ploughed soil waiting for the seeder (position 6).</summary>
    Seed,

    /// <summary>Young rows waiting for the sprayer (position 9).</summary>
    Spray,

    /// <summary>Ripe crop waiting for the harvester (position 12).</summary>
    Harvest,

    /// <summary>Harvested, in the transport levels that close a mode.</summary>
    Harvested,
}

/// <summary>
/// Dresses a mode's field for the level's work on the first frame: the ground shows what the work
/// needs (stubble before ploughing, soil before seeding, rows before spraying, ripe crop before
/// harvest) and each patch gets the look its worked state shows (furrows, young plants, stubble).
/// The same field serves the four field levels of its mode, so the look follows the level.
/// </summary>
public class FieldLook : Behaviour
{
    /// <summary>The ground under the patches.</summary>
    public MeshRenderer? ground;

    /// <summary>The field's patches (the manager's object).</summary>
    public SceneObject? patches;

    /// <summary>This mode's crop when ripe.</summary>
    public Color cropColor = new(217, 180, 74);

    // Tints over the generated textures, which carry their own colours.
    private static readonly Color Stubble = new(216, 204, 160);
    private static readonly Color Soil = Color.White;
    private static readonly Color Furrows = new(224, 208, 192);
    private static readonly Color YoungRows = Color.White;
    private static readonly Color Sprayed = new(200, 240, 176);
    private static readonly Color Cut = new(168, 152, 112);
    private static readonly Color Leaves = new(92, 160, 60);
    private static readonly Color Straw = new(216, 200, 144);

    /// <summary>The stage of a level; a level without field work shows the harvested field.</summary>
    public static FieldStage StageOf(int level) =>
        !LevelNumbering.IsLevel(level) ? FieldStage.Harvested : LevelNumbering.Position(level) switch
        {
            <= 3 => FieldStage.Plough,
            <= 6 => FieldStage.Seed,
            <= 9 => FieldStage.Spray,
            <= 12 => FieldStage.Harvest,
            _ => FieldStage.Harvested,
        };

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        var stage = StageOf(General.CurrentLevel);
        if (ground is not null)
        {
            (ground.Texture, ground.Color) = stage switch
            {
                FieldStage.Plough => ("hay", Stubble),
                FieldStage.Seed => ("soil", Soil),
                FieldStage.Spray => ("crop", YoungRows),
                FieldStage.Harvest => ("hay", cropColor),
                _ => ("hay", Stubble),
            };
        }

        if (patches is null)
        {
            return;
        }

        var (texture, tint) = stage switch
        {
            FieldStage.Spray => ("crop", Sprayed),
            FieldStage.Harvest or FieldStage.Harvested => ("hay", Cut),
            _ => ("soil", Furrows),
        };
        var plants = stage == FieldStage.Harvest ? Straw : Leaves;
        var height = stage == FieldStage.Harvest ? 0.3f : 1f;
        foreach (var patch in patches.Children)
        {
            if (patch.GetComponent<MeshRenderer>() is { } look)
            {
                look.Texture = texture;
                look.Color = tint;
            }

            foreach (var plant in patch.Children)
            {
                if (plant.GetComponent<MeshRenderer>() is { } r)
                {
                    r.Color = plants;
                }

                if (plant.GetComponent<ScaleTween>() is { } grow)
                {
                    grow.To = new Vector3(grow.To.X, grow.To.Y * height, grow.To.Z);
                }
            }
        }
    }
}
