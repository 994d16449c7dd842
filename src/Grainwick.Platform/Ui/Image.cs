namespace Grainwick.Platform.Ui;

/// <summary>A rectangle in a colour or a sprite (a texture by name), optionally partly filled.</summary>
public class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>A texture by name; empty draws the plain colour.</summary>
    public string Sprite { get; set; } = "";

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public int FillOrigin { get; set; }

    /// <summary>How much is shown, kept within 0..1 (a bad number reads as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
