using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Condiments;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The first-time hint that shows: a short text in a box beside what it explains, with a point toward it. The
/// box takes the first place around its subject (above, below, left, right, then further out) that stays on the
/// window and covers neither the subject, nor a request bubble, nor a condiment at the front: the player sees
/// what the hint points at and what it asks for. It takes no input: a click that puts it away still reaches
/// the level, as the hints' own rule says.
/// </summary>
internal sealed class HintScreen : Screen
{
    public const float TextSize = 22f;
    public const float MaxTextWidth = 360f;
    private const float Padding = 14f;
    private const float Gap = 84f;
    private const float FadeSeconds = 0.25f;
    private const float HudHeight = 96f;
    private const float NeedWidth = 420f;
    private const float NeedHeight = 300f;
    private const float PointHeight = 14f;
    private const float PointHalfWidth = 12f;
    private const float LineGap = 4f;

    /// <summary>Half the side of the square kept clear round the hint's subject, a bubble and a condiment, in layout units.</summary>
    public const float SubjectClearance = 72f;
    public const float BubbleClearance = 52f;
    public const float CondimentClearance = 50f;

    // The wrapped lines of each hint for each device, made once (again when the keys are bound anew); looked up
    // by a number made of the two in each frame the hint shows, which hashes nothing.
    private static readonly int Devices = Enum.GetValues<InputDevice>().Max(d => (int)d) + 1;
    private readonly Dictionary<int, string[]> lines = [];
    private Dictionary<string, string[]>? linesKeys;

    // What the box must not cover this frame (layout units), kept from frame to frame.
    private readonly List<Box> keepClear = new(16);

    public override bool Covers => false;

    /// <summary>Where the hint's box was drawn last, in layout units, or none.</summary>
    public Box? Shown { get; private set; }

    /// <summary>What the box kept clear of when it was drawn last (its subject, the bubbles, the condiments), in layout units.</summary>
    public IReadOnlyList<Box> KeptClear => keepClear;

    public float Scale { get; private set; } = 1f;

    public override bool Update(GameFrontEnd front, in InputFrame input) => false;

    private enum Side
    {
        Above,
        Below,
        Left,
        Right,
    }

    // The places tried, in order: beside the subject, then twice as far out.
    private static readonly (Side Side, float Reach)[] Places =
    [
        (Side.Above, 1f), (Side.Below, 1f), (Side.Left, 1f), (Side.Right, 1f),
        (Side.Above, 2f), (Side.Below, 2f), (Side.Left, 2f), (Side.Right, 2f),
    ];

    /// <summary>The subject, the request bubbles and the condiments, as squares on the layout.</summary>
    private void CollectKeepClear(GameFrontEnd front, Vector2 at, float scale)
    {
        keepClear.Clear();
        keepClear.Add(Square(at, SubjectClearance));
        foreach (var item in StationView.Of(front.World).ItemsCooking)
        {
            if (item.Asking)
            {
                keepClear.Add(Square(OnLayout(front, RequestBubbles.ShownAt(item), scale), BubbleClearance));
            }
        }

        if (AdditionalController.Instance is { } condiments)
        {
            foreach (var condiment in condiments.Additionals)
            {
                if (condiment is { IsDestroyed: false } && condiment.SceneObject.ActiveInHierarchy)
                {
                    keepClear.Add(Square(OnLayout(front, condiment.Transform.Position, scale), CondimentClearance));
                }
            }
        }
    }

    /// <summary>The first place round the subject that stays on the window and covers nothing kept clear; else the one that covers least.</summary>
    private (float X, float Y, Side Side) Place(Vector2 at, float w, float h, float width, float height)
    {
        (float X, float Y, Side Side) best = default;
        float bestCover = float.MaxValue;
        foreach (var (side, reach) in Places)
        {
            float gap = Gap * reach;
            float x = side switch
            {
                Side.Left => at.X - gap - w,
                Side.Right => at.X + gap,
                _ => at.X - w / 2,
            };
            float y = side switch
            {
                Side.Above => at.Y - gap - h,
                Side.Below => at.Y + gap * 0.6f,
                _ => at.Y - h / 2,
            };
            x = Math.Clamp(x, 8, MathF.Max(8, width - w - 8));
            y = Math.Clamp(y, HudHeight, MathF.Max(HudHeight, height - h - 8));
            float cover = Covered(new Box(x, y, w, h));
            if (cover <= 0)
            {
                return (x, y, side);
            }

            if (cover < bestCover)
            {
                bestCover = cover;
                best = (x, y, side);
            }
        }

        return best;
    }

    private float Covered(Box box)
    {
        float area = 0;
        foreach (var clear in keepClear)
        {
            float ow = MathF.Min(box.Right, clear.Right) - MathF.Max(box.X, clear.X);
            float oh = MathF.Min(box.Bottom, clear.Bottom) - MathF.Max(box.Y, clear.Y);
            if (ow > 0 && oh > 0)
            {
                area += ow * oh;
            }
        }

        return area;
    }

    private static Box Square(Vector2 centre, float half) => new(centre.X - half, centre.Y - half, 2 * half, 2 * half);

    /// <summary>What a hint says.</summary>
    public static Phrase PhraseOf(HintKind kind) => kind switch
    {
        HintKind.Cooking => Phrase.HintCooking,
        HintKind.Request => Phrase.HintRequest,
        _ => Phrase.HintPest,
    };

    /// <summary>The hints are wrapped again in the new language when they next show.</summary>
    public override void Relabel(Language words) => lines.Clear();

    private static Vector2 OnLayout(GameFrontEnd front, Vector3 world, float scale)
    {
        var p = front.World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, front.Height - p.Y) / scale;
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        Shown = null;
        var hints = front.Session?.Hints;
        var camera = front.World.MainCamera;
        if (hints?.Showing is not HintKind kind || camera is null)
        {
            return;
        }

        // Laid out on the window shrunk by the scale and drawn grown by it, pointing where the subject is drawn.
        float scale = KitScale.Fitting(front.Width, front.Height, front.UiScale, NeedWidth, NeedHeight);
        Scale = scale;
        canvas.Scale = scale;
        float width = front.Width / scale;
        float height = front.Height / scale;
        var bindings = front.Settings.Current.Keys;
        if (!ReferenceEquals(bindings, linesKeys))
        {
            linesKeys = bindings;
            lines.Clear();
        }

        var device = front.LastDevice;
        int key = (int)kind * Devices + (int)device;
        if (!lines.TryGetValue(key, out var text))
        {
            text = TextWrap.Lines(front.Measure, KeyGuide.HintText(kind, device, bindings, front.Words), TextSize, MaxTextWidth);
            lines[key] = text;
        }

        var p = camera.WorldToScreenPoint(hints.Anchor);
        var at = new Vector2(p.X, front.Height - p.Y) / scale;
        float w = 0;
        foreach (var line in text)
        {
            w = MathF.Max(w, front.Measure.Width(line, TextSize));
        }

        w += 2 * Padding;
        float h = text.Length * (TextSize + LineGap) + 2 * Padding;
        CollectKeepClear(front, at, scale);
        var (x, y, side) = Place(at, w, h, width, height);
        // A hint that waits for the player's press stays; one that goes by itself fades out before it goes.
        float fadeOut = hints.WaitForPress ? 1f : (Hints.ShowSeconds - hints.Age) / FadeSeconds;
        float alpha = MathF.Min(1f, MathF.Min(hints.Age / FadeSeconds, fadeOut));
        alpha = Math.Clamp(alpha, 0f, 1f);
        var fill = Palette.Note.WithAlpha(Palette.Note.A * alpha);
        var ink = Palette.NoteInk.WithAlpha(MathF.Min(1f, alpha + 0.08f));
        var box = new Box(x, y, w, h);
        Shown = box;
        canvas.Box(box, fill, 0.25f);

        // The point toward the subject, from the side the box stands on.
        float px = Math.Clamp(at.X, x + 20, x + w - 20);
        float py = Math.Clamp(at.Y, y + 16, y + h - 16);
        switch (side)
        {
            case Side.Below:
                canvas.Triangle(new Vector2(px, y - PointHeight), new Vector2(px - PointHalfWidth, y), new Vector2(px + PointHalfWidth, y), fill);
                break;
            case Side.Above:
                canvas.Triangle(new Vector2(px, y + h + PointHeight), new Vector2(px + PointHalfWidth, y + h), new Vector2(px - PointHalfWidth, y + h), fill);
                break;
            case Side.Left:
                canvas.Triangle(new Vector2(x + w + PointHeight, py), new Vector2(x + w, py - PointHalfWidth), new Vector2(x + w, py + PointHalfWidth), fill);
                break;
            default:
                canvas.Triangle(new Vector2(x - PointHeight, py), new Vector2(x, py + PointHalfWidth), new Vector2(x, py - PointHalfWidth), fill);
                break;
        }

        for (int i = 0; i < text.Length; i++)
        {
            canvas.Text(text[i], new Vector2(x + Padding, y + Padding + i * (TextSize + LineGap) + TextSize / 2), TextSize, ink, TextAlign.Left);
        }
    }
}
