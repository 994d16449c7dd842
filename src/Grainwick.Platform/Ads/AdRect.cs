namespace Grainwick.Platform.Ads;

/// <summary>A rectangle in the overlay's 1280x720 reference space.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public float CenterX => X + (Width / 2f);

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
