namespace Sizzle.FrontEnd.Kit;

/// <summary>
/// The one reference size every screen is laid out for: a screen of 1280 by 720 draws at scale 1; smaller and
/// larger windows scale it (within limits), and the player's interface scale on top of that.
/// </summary>
internal static class KitScale
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float MinScale = 0.45f;
    public const float MaxScale = 2f;

    /// <summary>The scale of a window of this size before the interface scale.</summary>
    public static float OfWindow(int width, int height) =>
        Math.Clamp(MathF.Min(width / ReferenceWidth, height / ReferenceHeight), MinScale, MaxScale);

    /// <summary>The player's interface scale as the frame carries it: none given (zero, or not a number) is the authored size.</summary>
    public static float Interface(float uiScale) => uiScale > 0 && float.IsFinite(uiScale) ? uiScale : 1f;

    /// <summary>
    /// Window pixels per layout unit for a screen that needs at least <paramref name="needWidth"/> by
    /// <paramref name="needHeight"/> units: the window's scale times the interface scale, made smaller where
    /// the layout would not fit the window otherwise.
    /// </summary>
    public static float Fitting(int width, int height, float uiScale, float needWidth, float needHeight)
    {
        float s = OfWindow(width, height) * Interface(uiScale);
        return MathF.Min(s, MathF.Min(width / MathF.Max(1f, needWidth), height / MathF.Max(1f, needHeight)));
    }
}
