using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Words;

namespace Sizzle.FrontEnd.Kit;

/// <summary>
/// A setting with a range, shown on a button of a <see cref="ButtonSet"/>: its name and its value as text over
/// a track with a knob. The value is a whole percentage from <see cref="Min"/> to <see cref="Max"/> on a grid of
/// <see cref="Step"/>; a step past either end stays at the end (it never wraps round). The focus model moves
/// the value: Left and Right step it while the slider has the focus, and a press on it sets the value under the
/// pointer and follows the pointer until the button is let go.
/// </summary>
internal sealed class Slider
{
    /// <summary>Sizes inside the slider's box, in pixels at scale 1.</summary>
    public const float Padding = 22f;
    public const float FontSize = 28f;
    public const float TextShare = 0.34f;

    /// <summary>The share of the box's width the name may take; the value has the rest.</summary>
    public const float LabelShare = 0.62f;
    public const float TrackShare = 0.72f;
    public const float TrackHeight = 8f;
    public const float KnobWidth = 18f;
    public const float KnobHeight = 28f;

    private const float FaceRoundness = 0.45f;
    private const float TrackRoundness = 1f;
    private const float KnobRoundness = 0.5f;

    private readonly Func<int> read;
    private readonly Action<int> write;
    private int shownValue = int.MinValue;
    private string shownText = "";
    private Language words = Languages.English;

    /// <param name="min">The lowest value, in percent.</param>
    /// <param name="max">The highest value, in percent.</param>
    /// <param name="step">One step of the keys and the grid the pointer snaps to, in percent.</param>
    /// <param name="read">The value as it is now (a setting read afresh each time).</param>
    /// <param name="write">Takes a new value (the setting changed and saved).</param>
    public Slider(int min, int max, int step, Func<int> read, Action<int> write)
    {
        if (max <= min || step <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(step), $"A slider needs a range and a step ({min} to {max} by {step}).");
        }

        Min = min;
        Max = max;
        Step = step;
        this.read = read;
        this.write = write;
    }

    public int Min { get; }

    public int Max { get; }

    public int Step { get; }

    /// <summary>The value now, in percent, within the slider's range.</summary>
    public int Value => Math.Clamp(read(), Min, Max);

    /// <summary>The language the value is written in.</summary>
    public Language Words
    {
        get => words;
        set
        {
            words = value;
            shownValue = int.MinValue;
        }
    }

    /// <summary>The value as the player reads it ("80%", "80 %"), made again only when the value or the language changes.</summary>
    public string Text
    {
        get
        {
            int value = Value;
            if (value != shownValue)
            {
                shownValue = value;
                shownText = words.Percent(value);
            }

            return shownText;
        }
    }

    /// <summary>
    /// Moves the value <paramref name="steps"/> steps up (or down, when negative), onto the grid and no further
    /// than the ends; true when it changed. A value between two steps (a hand-edited file) goes to the next one.
    /// </summary>
    public bool StepBy(int steps)
    {
        int value = Value;
        int offset = value - Min;
        int grid = steps > 0 ? offset / Step + steps : (offset + Step - 1) / Step + steps;
        return Set(Min + grid * Step);
    }

    /// <summary>Sets the value under a point across <paramref name="track"/>, snapped to the grid; true when it changed.</summary>
    public bool SetAt(float x, Box track)
    {
        float share = track.Width > 0 ? Math.Clamp((x - track.X) / track.Width, 0f, 1f) : 0f;
        int steps = (int)MathF.Round(share * (Max - Min) / Step);
        return Set(Min + steps * Step);
    }

    /// <summary>Where the track lies inside the slider's box, drawn at <paramref name="scale"/>.</summary>
    public static Box Track(Box bounds, float scale)
    {
        float pad = Padding * scale;
        float height = TrackHeight * scale;
        return new Box(bounds.X + pad, bounds.Y + bounds.Height * TrackShare - height * 0.5f, MathF.Max(0f, bounds.Width - 2 * pad), height);
    }

    /// <summary>The slider in its box: the face, the name and the value, the track filled up to the knob.</summary>
    public void Draw(ScreenCanvas canvas, Box bounds, Color face, string label, float scale, bool sunk)
    {
        canvas.Box(bounds, sunk ? Darker(face) : face, FaceRoundness);
        float pad = Padding * scale;
        float textY = bounds.Y + bounds.Height * TextShare;
        string value = Text;
        float labelRoom = bounds.Width * LabelShare - pad;
        float valueRoom = bounds.Width * (1f - LabelShare) - pad;
        canvas.Text(label, new Vector2(bounds.X + pad, textY), FontSize * scale, Palette.Ink, TextAlign.Left, labelRoom, Palette.TextRim);
        canvas.Text(value, new Vector2(bounds.Right - pad, textY), FontSize * scale, Palette.TitleInk, TextAlign.Right, valueRoom, Palette.TextRim);

        var track = Track(bounds, scale);
        float share = (Value - Min) / (float)(Max - Min);
        float knobX = track.X + track.Width * share;
        canvas.Box(track, Palette.Shade, TrackRoundness);
        canvas.Box(new Box(track.X, track.Y, knobX - track.X, track.Height), Palette.StarOn, TrackRoundness);
        var knob = new Box(knobX - KnobWidth * scale * 0.5f, track.Centre.Y - KnobHeight * scale * 0.5f, KnobWidth * scale, KnobHeight * scale);
        canvas.Box(knob, Palette.Ink, KnobRoundness);
        canvas.Rim(knob, Palette.TextRim, 2f * scale, KnobRoundness);
    }

    private bool Set(int value)
    {
        value = Math.Clamp(value, Min, Max);
        if (value == Value)
        {
            return false;
        }

        write(value);
        return true;
    }

    private static Color Darker(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
}
