using System.Numerics;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The hints of a player without the mouse, over the station while a level is played: under each slot the key
/// that reaches it (1 to 9 as bound; the slots past the ninth are reached with Left and Right), a ring round
/// the slot with the focus, and a line of the actions along the bottom with their keys, or with the pad's
/// buttons when the pad was used last. None of it shows once the mouse is used.
/// </summary>
internal sealed class KeyGuide : Screen
{
    public const float LabelSize = 24f;
    public const float LineSize = 24f;
    public const float LabelHalf = 18f;
    public const float LineGap = 6f;

    /// <summary>How far under a slot its key shows, and the ring's half size round it, in layout units.</summary>
    public const float LabelDrop = 70f;
    public const float RingHalf = 64f;
    public const float RingWidth = 4f;
    public const float Margin = 16f;

    private readonly string[] slotNames = new string[9];
    private Dictionary<string, string[]>? namedFor;
    private bool named;
    private Language words = Languages.English;
    private string keyLine = "";
    private string padLine = "";
    private string[] lines = [];
    private string? linesOf;
    private float linesWidth;

    public override bool Covers => false;

    /// <summary>What the guide drew in its last frame: the focus ring's box, or none.</summary>
    public Box? Ring { get; private set; }

    /// <summary>The lines along the bottom in the last frame (empty when the guide did not show).</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    public override bool Update(GameFrontEnd front, in InputFrame input) => false;

    /// <summary>The keys' names and the lines are said again in the new language when next drawn.</summary>
    public override void Relabel(Language words)
    {
        this.words = words;
        named = false;
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        Ring = null;
        Lines = [];
        var level = front.Session?.Scene.Levels.CurrentLevel;
        var camera = front.World.MainCamera;
        if (front.LastDevice == InputDevice.Mouse || !front.Host.InPlay || level is null || camera is null)
        {
            return;
        }

        Name(front.Settings.Current.Keys);
        float scale = KitScale.Interface(front.UiScale);
        canvas.Scale = scale;
        float width = front.Width / scale;
        float height = front.Height / scale;
        bool keys = front.LastDevice == InputDevice.Keyboard;
        int focus = front.Host.Hand.Focus;
        var slots = level.Slots;
        for (int n = 1; n <= slots.Length; n++)
        {
            if (GameKeys.SlotFromLeft(slots, n) is not { } slot)
            {
                continue;
            }

            var item = GameKeys.ItemInSlot(level, n);
            var p = camera.WorldToScreenPoint((item?.Transform.Position ?? slot.Transform.Position) + GameKeys.TapAim);
            if (p.Z <= 0)
            {
                continue;
            }

            var at = new Vector2(p.X, front.Height - p.Y) / scale;
            if (n == focus)
            {
                var ring = new Box(at.X - RingHalf, at.Y - RingHalf, 2 * RingHalf, 2 * RingHalf);
                canvas.Rim(ring, Palette.FocusRing, RingWidth, 0.3f);
                Ring = new Box(ring.X * scale, ring.Y * scale, ring.Width * scale, ring.Height * scale);
            }

            if (keys && n <= slotNames.Length)
            {
                var label = new Vector2(at.X, MathF.Min(at.Y + LabelDrop, height - LabelHalf));
                canvas.Box(new Box(label.X - LabelHalf, label.Y - LabelHalf, 2 * LabelHalf, 2 * LabelHalf), Palette.Shade, 0.3f);
                canvas.Text(slotNames[n - 1], label, LabelSize, Palette.Ink);
            }
        }

        var shown = Wrapped(front, keys ? keyLine : padLine, width - 2 * Margin);
        float y = height - Margin - (shown.Length - 0.5f) * (LineSize + LineGap);
        for (int i = 0; i < shown.Length; i++)
        {
            canvas.Text(shown[i], new Vector2(width / 2, y + i * (LineSize + LineGap)), LineSize, Palette.Ink, outline: Palette.TextRim);
        }

        Lines = shown;
    }

    /// <summary>The keys' names as bound now: worked out again only when the bindings changed.</summary>
    private void Name(Dictionary<string, string[]>? bindings)
    {
        if (named && ReferenceEquals(bindings, namedFor))
        {
            return;
        }

        named = true;
        namedFor = bindings;
        for (int n = 1; n <= slotNames.Length; n++)
        {
            slotNames[n - 1] = First(bindings, InputFrame.SlotKey(n), words);
        }

        keyLine = words.Format(Phrase.GuideKeys, First(bindings, InputKeys.Condiment, words), First(bindings, InputKeys.PutBack, words),
            First(bindings, InputKeys.Shoo, words), First(bindings, InputKeys.Confirm, words));
        padLine = words[Phrase.GuidePad];
        linesOf = null;
    }

    /// <summary>A first-time hint in the words of the device used last: the mouse's, the keys' as bound, or the pad's.</summary>
    public static string HintText(HintKind kind, InputDevice device, Dictionary<string, string[]>? bindings, Language words) => (device, kind) switch
    {
        (InputDevice.Keyboard, HintKind.Cooking) => words[Phrase.HintCookingKeys],
        (InputDevice.Keyboard, HintKind.Request) => words.Format(Phrase.HintRequestKeys, First(bindings, InputKeys.Condiment, words), First(bindings, InputKeys.Confirm, words)),
        (InputDevice.Keyboard, _) => words.Format(Phrase.HintPestKeys, First(bindings, InputKeys.Shoo, words)),
        (InputDevice.Pad, HintKind.Cooking) => words[Phrase.HintCookingPad],
        (InputDevice.Pad, HintKind.Request) => words[Phrase.HintRequestPad],
        (InputDevice.Pad, _) => words[Phrase.HintPestPad],
        _ => words[HintScreen.PhraseOf(kind)],
    };

    private static string First(Dictionary<string, string[]>? bindings, InputKeys action, Language words) =>
        KeyBindings.Name(KeyBindings.KeysOf(bindings, action)[0], words);

    private string[] Wrapped(GameFrontEnd front, string line, float maxWidth)
    {
        if (!ReferenceEquals(line, linesOf) || linesWidth != maxWidth)
        {
            linesOf = line;
            linesWidth = maxWidth;
            lines = TextWrap.Lines(front.Measure, line, LineSize, maxWidth);
        }

        return lines;
    }
}
