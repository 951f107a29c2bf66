namespace Larkspire.Engine.Animation;

/// <summary>
/// Easing curves mapping progress 0..1 to eased progress. Every curve starts at exactly 0 and ends at exactly 1;
/// <see cref="OutBack"/> overshoots on the way.
/// </summary>
public static class Easing
{
    private const float KBackOvershoot = 1.70158f;

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;

    public static float OutQuad(float t) => 1 - ((1 - t) * (1 - t));

    public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - (Square((-2 * t) + 2) / 2);

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t) => 1 - Cube(1 - t);

    public static float InOutCubic(float t) => t < 0.5f ? 4 * t * t * t : 1 - (Cube((-2 * t) + 2) / 2);

    public static float OutBack(float t)
    {
        const float c3 = KBackOvershoot + 1;
        var u = t - 1;
        return t >= 1 ? 1 : 1 + (c3 * u * u * u) + (KBackOvershoot * u * u);
    }

    private static float Square(float v) => v * v;

    private static float Cube(float v) => v * v * v;
}
