using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The station's little celebrations, drawn over it from the frame's cues: coins that fly from where money was
/// earned to the balance, a "PERFECT!" that pops over an item when Good sides follow one another, sparkles round
/// each star of a result as it lights, and a red flash with a short shake of the screens when a pest takes an
/// item. It only reads: the rules, the money and the clocks never see it, and it runs on the front end's real
/// frame time, the same every run (no random numbers, no wall clock). With reduced motion it shows nothing.
/// Every effect lives in a fixed pool, so a frame allocates nothing.
/// </summary>
internal sealed class JuiceLayer : Screen
{
    /// <summary>"PERFECT!" pops on the second Good side in a row, and on every one after it until a side is less.</summary>
    public const int PerfectStreak = 2;

    // Coins: a few discs a credit, more for more money, leaving one after another and flying in an arc.
    public const int MinCoinsPerCue = 3;
    public const int MaxCoinsPerCue = 6;

    /// <summary>One more coin flies for each this much of a credit, between the least and the most.</summary>
    public const int MoneyPerCoin = 25;

    public const float CoinFlightSeconds = 0.7f;

    /// <summary>Each coin of a credit leaves this long after the one before it.</summary>
    public const float CoinStaggerSeconds = 0.07f;

    /// <summary>The longest a coin is seen: the last of a credit's coins, from the credit to the balance.</summary>
    public const float CoinLongestSeconds = CoinFlightSeconds + (MaxCoinsPerCue - 1) * CoinStaggerSeconds;

    /// <summary>Slow off the item, quick across the station, settling into the balance.</summary>
    public const Ease CoinEase = Ease.EaseInOutCubic;

    public const float CoinRadius = 14f;
    private const float CoinGrowSeconds = 0.12f;
    private const float CoinScatter = 22f;
    private const float CoinBend = 0.28f;
    private const float CoinFaceShare = 0.78f;
    private const float CoinShineShare = 0.3f;
    private const float GoldenAngle = 2.39996f;
    private const int CoinPoolSize = 48;

    // The balance glints as a coin lands: a ring that grows and fades.
    private const float GlintSeconds = 0.3f;
    private const float GlintRadius = 34f;
    private const float GlintThickness = 3f;

    // "PERFECT!": grows past its size and settles, rises a little, then fades.
    public const float PopSeconds = 0.9f;
    public const float PopGrowSeconds = 0.25f;
    public const float PopFadeSeconds = 0.35f;
    public const Ease PopGrowEase = Ease.EaseOutBack;
    public const float PopTextSize = 38f;
    public const float PopMaxWidth = 280f;

    /// <summary>"PERFECT!" starts at this share of its size (never so small that it cannot be read).</summary>
    public const float PopStartShare = 0.6f;
    private const float PopLift = 70f;
    private const float PopRise = 30f;
    private const int PopPoolSize = 4;

    // Sparkles round a result's star as it lights: a ring of twinkles flung out, shrinking and fading.
    public const int SparklesPerStar = 8;
    public const float SparkleSeconds = 0.7f;
    public const Ease SparkleEase = Ease.EaseOutQuad;
    private const float SparkleStartReach = 0.7f;
    private const float SparkleEndReach = 2.3f;
    private const float SparkleSize = 8f;
    private const float SparkleArmWidth = 0.28f;
    private const float SparkleSpin = 3f;
    private const float SparkleTurnPerStar = 0.4f;

    // Where the result's card draws its star row (its top, the stars' size and spacing).
    private const float ResultStarsHeight = 62f;
    private const float ResultStarRadius = 22f;
    private const float ResultStarDrop = 2f;
    private const float ResultStarStep = 2.3f;

    // An item lost to a pest: a red flash where it was, and the screens shake for a moment.
    public const float ShakeSeconds = 0.3f;
    public const float ShakePixels = 6f;
    private const float ShakeWaves = 6f;
    public const float FlashSeconds = 0.45f;
    public const Ease FlashEase = Ease.EaseOutQuad;
    private const float FlashStartRadius = 26f;
    private const float FlashEndRadius = 70f;
    private const float FlashAlpha = 0.7f;
    private const float FlashRim = 4f;
    private const int FlashPoolSize = 4;

    private const float NeedWidth = 400f;
    private const float NeedHeight = 300f;

    public static readonly Color CoinFace = Color.FromHex("#FFC83D");
    public static readonly Color CoinEdge = Color.FromHex("#C88A12");
    public static readonly Color CoinShine = Color.FromHex("#FFF4BE");
    public static readonly Color SparkleColour = Color.FromHex("#FFF6C8");
    public static readonly Color FlashColour = Color.FromHex("#FF4A3A");


    private readonly Coin[] coins = new Coin[CoinPoolSize];
    private readonly Pop[] pops = new Pop[PopPoolSize];
    private readonly Sparkle[] sparkles = new Sparkle[Stars.Most * SparklesPerStar];
    private readonly Flash[] flashes = new Flash[FlashPoolSize];
    private World? world;
    private UiElement? balance;
    private Vector2 balanceAt;
    private bool hasBalance;
    private float glintAge = GlintSeconds;
    private float shakeAge = ShakeSeconds;
    private int starsSeen;
    private LevelResult? result;
    private bool still;

    public override bool Covers => false;

    /// <summary>Good sides in a row so far: a side less than Good, an item lost or a customer who walked off starts it again.</summary>
    public int Streak { get; private set; }

    /// <summary>Coins on their way to the balance.</summary>
    public int CoinsFlying
    {
        get
        {
            int n = 0;
            foreach (ref readonly var c in coins.AsSpan())
            {
                n += c.Live ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The screens are shaking this frame.</summary>
    public bool Shaking => !still && shakeAge < ShakeSeconds;

    public override bool Update(GameFrontEnd front, in InputFrame input) => false;

    /// <summary>The coins one credit sends to the balance.</summary>
    public static int CoinsFor(int money) => money <= 0 ? 0 : Math.Clamp(1 + money / MoneyPerCoin, MinCoinsPerCue, MaxCoinsPerCue);

    /// <summary>
    /// Once a front-end frame, after the world's step and the result's own clock: moves every effect on by the
    /// frame's real time and starts those the frame's cues call for.
    /// </summary>
    public void Follow(GameFrontEnd front, float seconds)
    {
        if (!ReferenceEquals(front.World, world))
        {
            // A world built afresh: what the old one started goes with it.
            world = front.World;
            balance = FindBalance(world);
            Streak = 0;
            Clear();
        }

        still = front.Settings.Current.ReducedMotion;
        Advance(seconds);
        FollowBalance(front);
        if (front.Stepped)
        {
            ReadCues(front);
        }

        FollowStars(front);
        if (still)
        {
            Clear();
        }
    }

    /// <summary>Moves what the screens drew by the shake of an item just lost (none with reduced motion).</summary>
    public void Shake(GameFrontEnd front, ScreenCanvas canvas)
    {
        if (!Shaking)
        {
            return;
        }

        float t = shakeAge / ShakeSeconds;
        float reach = ShakePixels * Scale(front) * (1f - t);
        float wave = 2f * MathF.PI * ShakeWaves * t;
        canvas.Shift(new Vector2(reach * MathF.Sin(wave), reach * 0.5f * MathF.Sin(wave * 1.5f + 1f)));
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        if (still)
        {
            return;
        }

        float scale = Scale(front);
        canvas.Scale = scale;
        DrawFlashes(canvas, scale);
        DrawCoins(canvas, scale);
        DrawPops(front, canvas, scale);
        DrawSparkles(front, canvas, scale);
    }

    private static float Scale(GameFrontEnd front) => KitScale.Fitting(front.Width, front.Height, front.UiScale, NeedWidth, NeedHeight);

    /// <summary>The balance's coin at the top of the station, else its amount.</summary>
    private static UiElement? FindBalance(World world) =>
        (UiElement?)world.FindObject("Coin")?.GetComponent<UiImage>() ?? world.FindFirst<GameController>()?.MoneyAmountText;

    private void FollowBalance(GameFrontEnd front)
    {
        hasBalance = balance is { IsDestroyed: false } && balance.SceneObject.ActiveInHierarchy;
        if (hasBalance)
        {
            var p = balance!.ScreenPosition;
            balanceAt = new Vector2(p.X, front.Height - p.Y);
        }
    }

    private void ReadCues(GameFrontEnd front)
    {
        var camera = front.World.MainCamera;
        foreach (var cue in front.World.Cues.Frame)
        {
            switch (GameCues.KindOf(cue))
            {
                case CueKind.LevelStarted:
                case CueKind.CustomerLeft:
                    Streak = 0;
                    break;
                case CueKind.ItemLost:
                    Streak = 0;
                    Lost(front, camera, cue.Position);
                    break;
                case CueKind.ItemTurned:
                case CueKind.ItemGraded:
                    Side(front, camera, cue.Position, GoodSides.Of(cue) == SideNews.Good);
                    break;

                case CueKind.Coin when !still && camera is not null && hasBalance:
                    Credit(front, camera, cue.Position, cue.Value);
                    break;
            }
        }
    }

    /// <summary>A side graded: the streak grows or starts again, and pops "PERFECT!" once it is long enough.</summary>
    private void Side(GameFrontEnd front, Camera? camera, Vector3 at, bool good)
    {
        Streak = good ? Streak + 1 : 0;
        if (Streak < PerfectStreak || still || camera is null || !OnScreen(front, camera, at, out var p))
        {
            return;
        }

        pops[Oldest(pops)] = new Pop { Live = true, At = p };
    }

    /// <summary>An item lost: a flash where it was, and the shake.</summary>
    private void Lost(GameFrontEnd front, Camera? camera, Vector3 at)
    {
        if (still)
        {
            return;
        }

        shakeAge = 0;
        if (camera is not null && OnScreen(front, camera, at, out var p))
        {
            flashes[Oldest(flashes)] = new Flash { Live = true, At = p };
        }
    }

    private void Credit(GameFrontEnd front, Camera camera, Vector3 at, int money)
    {
        if (!OnScreen(front, camera, at, out var from))
        {
            return;
        }

        float scale = Scale(front);
        int n = CoinsFor(money);
        int slot = 0;
        for (int i = 0; i < n; i++)
        {
            while (slot < coins.Length && coins[slot].Live)
            {
                slot++;
            }

            if (slot == coins.Length)
            {
                // A frame busier than the pool holds: the rest of this credit flies without its extra coins.
                return;
            }

            // Scattered round the place on a spiral, bent alternately either side of the straight line.
            float angle = i * GoldenAngle;
            float reach = i == 0 ? 0f : CoinScatter * scale;
            coins[slot] = new Coin
            {
                Live = true,
                From = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach,
                Delay = i * CoinStaggerSeconds,
                Across = (i % 2 == 0 ? 1f : -1f) * CoinBend * (1f + 0.25f * (i / 2)),
            };
        }
    }

    private void FollowStars(GameFrontEnd front)
    {
        var shown = front.Result.Result;
        if (!ReferenceEquals(shown, result))
        {
            result = shown;
            starsSeen = 0;
        }

        if (shown is null)
        {
            return;
        }

        int lit = front.Result.StarsShown;
        for (int star = starsSeen; star < lit && !still; star++)
        {
            for (int j = 0; j < SparklesPerStar; j++)
            {
                sparkles[star * SparklesPerStar + j] = new Sparkle
                {
                    Live = true,
                    Star = star,
                    Angle = j * (2f * MathF.PI / SparklesPerStar) + star * SparkleTurnPerStar,
                };
            }
        }

        starsSeen = Math.Max(starsSeen, lit);
    }

    private void Advance(float seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }

        shakeAge = MathF.Min(ShakeSeconds, shakeAge + seconds);
        glintAge = MathF.Min(GlintSeconds, glintAge + seconds);
        for (int i = 0; i < coins.Length; i++)
        {
            ref var c = ref coins[i];
            if (c.Live)
            {
                c.Age += seconds;
                if (c.Age >= c.Delay + CoinFlightSeconds)
                {
                    // Landed: the balance glints.
                    c.Live = false;
                    glintAge = 0;
                }
            }
        }

        for (int i = 0; i < pops.Length; i++)
        {
            ref var pop = ref pops[i];
            pop.Age += seconds;
            pop.Live &= pop.Age < PopSeconds;
        }

        for (int i = 0; i < sparkles.Length; i++)
        {
            ref var s = ref sparkles[i];
            s.Age += seconds;
            s.Live &= s.Age < SparkleSeconds;
        }

        for (int i = 0; i < flashes.Length; i++)
        {
            ref var f = ref flashes[i];
            f.Age += seconds;
            f.Live &= f.Age < FlashSeconds;
        }
    }

    private void Clear()
    {
        Array.Clear(coins);
        Array.Clear(pops);
        Array.Clear(sparkles);
        Array.Clear(flashes);
        shakeAge = ShakeSeconds;
        glintAge = GlintSeconds;
    }

    private void DrawCoins(ScreenCanvas canvas, float scale)
    {
        if (!hasBalance)
        {
            return;
        }

        if (glintAge < GlintSeconds)
        {
            float g = glintAge / GlintSeconds;
            float r = GlintRadius * (0.6f + 0.4f * g);
            var at = balanceAt / scale;
            canvas.Rim(new Box(at.X - r, at.Y - r, 2 * r, 2 * r), CoinShine.WithAlpha(1f - g), GlintThickness, 1f);
        }

        foreach (ref readonly var c in coins.AsSpan())
        {
            if (!c.Live)
            {
                continue;
            }

            var bend = EasedPath.BendBeside(c.From, balanceAt, c.Across);
            var p = EasedPath.At(c.From, bend, balanceAt, (c.Age - c.Delay) / CoinFlightSeconds, CoinEase) / scale;
            float r = CoinRadius * MathF.Min(1f, 0.4f + 0.6f * c.Age / CoinGrowSeconds);
            canvas.Box(new Box(p.X - r, p.Y - r, 2 * r, 2 * r), CoinEdge, 1f);
            float f = r * CoinFaceShare;
            canvas.Box(new Box(p.X - f, p.Y - f, 2 * f, 2 * f), CoinFace, 1f);
            float s = r * CoinShineShare;
            canvas.Box(new Box(p.X - f * 0.35f - s, p.Y - f * 0.35f - s, 2 * s, 2 * s), CoinShine, 1f);
        }
    }

    private void DrawPops(GameFrontEnd front, ScreenCanvas canvas, float scale)
    {
        float width = front.Width / scale;
        float height = front.Height / scale;
        foreach (ref readonly var pop in pops.AsSpan())
        {
            if (!pop.Live)
            {
                continue;
            }

            float grow = PopStartShare + (1f - PopStartShare) * Easing.Evaluate(PopGrowEase, pop.Age / PopGrowSeconds);
            float size = PopTextSize * grow;
            string perfect = front.Words[Phrase.Perfect];
            float w = front.Measure.Width(perfect, size);
            if (w > PopMaxWidth)
            {
                size *= PopMaxWidth / w;
                w = PopMaxWidth;
            }

            float alpha = Math.Clamp((PopSeconds - pop.Age) / PopFadeSeconds, 0f, 1f);
            float rise = PopRise * Easing.Evaluate(Ease.EaseOutQuad, pop.Age / PopSeconds);
            var at = pop.At / scale - new Vector2(0, PopLift + rise);
            // Kept whole on the window, however near an edge its item is.
            at.X = Math.Clamp(at.X, w / 2, MathF.Max(w / 2, width - w / 2));
            at.Y = Math.Clamp(at.Y, size / 2, MathF.Max(size / 2, height - size / 2));
            canvas.Text(perfect, at, size, Palette.StarOn.WithAlpha(alpha), TextAlign.Center, PopMaxWidth, Palette.TextRim.WithAlpha(alpha));
        }
    }

    private void DrawSparkles(GameFrontEnd front, ScreenCanvas canvas, float scale)
    {
        var card = front.Result;
        if (card.Result is null)
        {
            return;
        }

        // Laid out where the result's card draws its stars, in the card's own units.
        float cardScale = card.Scale / scale;
        float starRadius = ResultStarRadius * MathF.Min(1f, card.Card.Width / ResultScreen.PanelWidth);
        foreach (ref readonly var s in sparkles.AsSpan())
        {
            if (!s.Live)
            {
                continue;
            }

            var centre = StarCentre(card.Card, starRadius, s.Star) * cardScale;
            float t = s.Age / SparkleSeconds;
            float reach = starRadius * cardScale * (SparkleStartReach + (SparkleEndReach - SparkleStartReach) * Easing.Evaluate(SparkleEase, t));
            var at = centre + new Vector2(MathF.Cos(s.Angle), MathF.Sin(s.Angle)) * reach;
            float size = SparkleSize * (1f - t * t);
            Twinkle(canvas, at, size, s.Angle + SparkleSpin * s.Age, SparkleColour.WithAlpha(MathF.Min(1f, 2f * (1f - t))));
        }
    }

    /// <summary>The centre of the result's star <paramref name="star"/> (from 0), in the card's units.</summary>
    public static Vector2 StarCentre(Box card, float starRadius, int star) =>
        new(card.X + card.Width / 2 + (star - 1) * starRadius * ResultStarStep, card.Y + ResultStarsHeight / 2 + ResultStarDrop);

    /// <summary>A four-pointed twinkle: four thin arms from its centre.</summary>
    private static void Twinkle(ScreenCanvas canvas, Vector2 at, float size, float turn, Color colour)
    {
        for (int arm = 0; arm < 4; arm++)
        {
            float a = turn + arm * MathF.PI / 2;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var across = new Vector2(-along.Y, along.X) * (size * SparkleArmWidth);
            canvas.Triangle(at + along * size, at + across, at - across, colour);
        }
    }

    private void DrawFlashes(ScreenCanvas canvas, float scale)
    {
        foreach (ref readonly var f in flashes.AsSpan())
        {
            if (!f.Live)
            {
                continue;
            }

            float t = f.Age / FlashSeconds;
            float r = FlashStartRadius + (FlashEndRadius - FlashStartRadius) * Easing.Evaluate(FlashEase, t);
            var at = f.At / scale;
            var box = new Box(at.X - r, at.Y - r, 2 * r, 2 * r);
            canvas.Box(box, FlashColour.WithAlpha(FlashAlpha * (1f - t) * 0.5f), 1f);
            canvas.Rim(box, FlashColour.WithAlpha(FlashAlpha * (1f - t)), FlashRim, 1f);
        }
    }

    /// <summary>Where the player sees a point of the world, in window pixels from the top; false behind the camera.</summary>
    private static bool OnScreen(GameFrontEnd front, Camera camera, Vector3 world, out Vector2 at)
    {
        var p = camera.WorldToScreenPoint(world);
        at = new Vector2(p.X, front.Height - p.Y);
        return p.Z > 0;
    }

    /// <summary>A free place in a pool, else the one that has shown longest.</summary>
    private static int Oldest<T>(T[] pool)
        where T : struct, IAged
    {
        int oldest = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            if (!pool[i].Live)
            {
                return i;
            }

            if (pool[i].Age > pool[oldest].Age)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private interface IAged
    {
        bool Live { get; }

        float Age { get; }
    }

    private struct Coin
    {
        public bool Live;
        public float Age;
        public float Delay;
        public Vector2 From;

        /// <summary>How far the arc bows from the straight line, as a share of its length (the sign: which side).</summary>
        public float Across;
    }

    private struct Pop : IAged
    {
        public bool Live;
        public float Age;
        public Vector2 At;

        readonly bool IAged.Live => Live;

        readonly float IAged.Age => Age;
    }

    private struct Sparkle
    {
        public bool Live;
        public float Age;
        public int Star;
        public float Angle;
    }

    private struct Flash : IAged
    {
        public bool Live;
        public float Age;
        public Vector2 At;

        readonly bool IAged.Live => Live;

        readonly float IAged.Age => Age;
    }
}
