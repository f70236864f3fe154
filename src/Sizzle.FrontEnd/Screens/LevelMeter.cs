using System.Numerics;
using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// While a level is played, a small meter under the counters: the money earned so far against the best the level
/// allows, with a mark at each star's share. It takes no input.
/// </summary>
internal sealed class LevelMeter : Screen
{
    public const float Width = 300f;
    public const float Height = 12f;

    /// <summary>Where the meter's bar stands under the counters' band, in layout units from the top.</summary>
    public const float Top = 100f;

    private const float MarkRadius = 8f;
    private const float NeedWidth = 640f;
    private const float NeedHeight = 400f;

    public override bool Covers => false;

    /// <summary>The bar, in layout units, as drawn last; none when no level was being played.</summary>
    public Box? Bar { get; private set; }

    /// <summary>The share of the best earned so far (0 to 1), as drawn last.</summary>
    public float Share { get; private set; }

    public override bool Update(GameFrontEnd front, in InputFrame input) => false;

    /// <summary>Where the counters' band and the meter under it end, in window pixels from the top: what a screen along the top leaves clear.</summary>
    public static float BottomOf(GameFrontEnd front) =>
        (Top + Height + MarkRadius) * KitScale.Fitting(front.Width, front.Height, front.UiScale, NeedWidth, NeedHeight);

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        Bar = null;
        if (front.Session is not { Counting: true } session || session.LevelBest <= 0)
        {
            return;
        }

        float scale = KitScale.Fitting(front.Width, front.Height, front.UiScale, NeedWidth, NeedHeight);
        canvas.Scale = scale;
        float width = front.Width / scale;
        var bar = new Box((width - Width) / 2, Top, Width, Height);
        Bar = bar;
        Share = Math.Clamp(session.LevelMoney / (float)session.LevelBest, 0f, 1f);
        canvas.Box(bar.Grown(2), Palette.Shade, 1f);
        if (Share > 0)
        {
            canvas.Box(new Box(bar.X, bar.Y, bar.Width * Share, bar.Height), Palette.Good, 1f);
        }

        for (int stars = 1; stars <= Stars.Most; stars++)
        {
            float at = bar.X + bar.Width * Stars.PercentFor(stars) / 100f;
            canvas.Star(new Vector2(at, bar.Y + bar.Height / 2), MarkRadius, session.LevelMoney >= Stars.MoneyFor(stars, session.LevelBest));
        }
    }
}
