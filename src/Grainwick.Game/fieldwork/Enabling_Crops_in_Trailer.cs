using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// A crop holder in a trailer. In the last level of a mode the holder of that mode's crop shows its
/// load on the first frame: wheat, sunflower, corn, rice, cotton in mode order. The load objects
/// are the holder's children but the last, which stays as the scene made it.
/// </summary>
public class Enabling_Crops_in_Trailer : Behaviour
{
    public SceneObject[] _Wheat_Crops = [];
    public SceneObject? SunFlower_Crop;
    public SceneObject? Corn_Crop;
    public SceneObject[] Rice_Crop = [];
    public SceneObject[] Cotton_Crop = [];
    public bool Is_Wheat;
    public bool Is_SunFlower;
    public bool Is_Corn;
    public bool Is_Rice;
    public bool Is_Cotton;

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        var level = General.CurrentLevel;
        if (Is_Wheat && level == 15)
        {
            _Wheat_Crops = ShowLoad();
        }

        if (Is_SunFlower && level == 30 && !ShowOne(SunFlower_Crop, "the sunflower load"))
        {
            return;
        }

        if (Is_Corn && level == 45 && !ShowOne(Corn_Crop, "the corn load"))
        {
            return;
        }

        if (Is_Rice && level == 60)
        {
            Rice_Crop = ShowLoad();
        }

        if (Is_Cotton && level == 75)
        {
            Cotton_Crop = ShowLoad();
        }
    }

    /// <summary>Shows every child but the last and returns them in child order.</summary>
    private SceneObject[] ShowLoad()
    {
        var load = new SceneObject[Math.Max(0, Owner.ChildCount - 1)];
        for (var i = 0; i < load.Length; i++)
        {
            load[i] = Owner.GetChild(i);
            load[i].SetActive(true);
        }

        return load;
    }

    private bool ShowOne(SceneObject? crop, string what)
    {
        if (crop is null)
        {
            FieldWork.Missing(this, what);
            return false;
        }

        crop.SetActive(true);
        return true;
    }
}
