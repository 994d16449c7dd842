/*
 * Computes the eased fraction by a closed formula per curve, clamping the input first; Linear and
 * unknown values return it unchanged.
 */
namespace Grainwick.Platform.Animation;

/// <summary>Maps a fraction of the duration (0..1) through an <see cref="Ease"/>.</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                const float C1 = 1.70158f;
                const float C3 = C1 + 1f;
                // The result passes 1 before settling: t = 0.5 gives about 1 - 0.338 + 0.425 =
                // 1.088, so callers must accept values above 1.
                return 1f + (C3 * MathF.Pow(t - 1f, 3f)) + (C1 * MathF.Pow(t - 1f, 2f));
            default:
                return t;
        }
    }
}
