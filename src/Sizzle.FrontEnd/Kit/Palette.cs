using Sizzle.Engine.Rendering;

namespace Sizzle.FrontEnd.Kit;

/// <summary>The colours every screen of the game is drawn in: one card, one ink, one focus ring, one set of button colours.</summary>
internal static class Palette
{
    public static readonly Color Dim = Color.FromHex("#0000008C");
    public static readonly Color CardFace = Color.FromHex("#241A14E6");
    public static readonly Color CardRim = Color.FromHex("#FFD68C");
    public static readonly Color Title = Color.FromHex("#FFB43C");
    public static readonly Color TitleInk = Color.FromHex("#FFECBE");
    public static readonly Color TextRim = Color.FromHex("#281408");
    public static readonly Color FocusRing = Color.White;
    public static readonly Color Ink = Color.FromHex("#F5F5F5");
    public static readonly Color Soft = Color.FromHex("#BEC8D7");
    public static readonly Color Good = Color.FromHex("#7CFF7A");
    public static readonly Color StarOn = Color.FromHex("#FFD23C");
    public static readonly Color StarOff = Color.FromHex("#5A606E");
    public static readonly Color Shade = Color.FromHex("#0A101CD7");

    /// <summary>The shade with nothing showing through: a bar over a scene whose own hints lie beneath it.</summary>
    public static readonly Color Bar = Color.FromHex("#0A101C");
    public static readonly Color Current = Color.FromHex("#463C14EB");

    /// <summary>A map tile of a level not reached yet.</summary>
    public static readonly Color Locked = Color.FromHex("#1A1E28D0");
    public static readonly Color Note = Color.FromHex("#FFFAE8EB");
    public static readonly Color NoteInk = Color.FromHex("#281E14");
    public static readonly Color Problem = Color.FromHex("#781010E6");

    /// <summary>The buttons: go on, the main action, settings, leave, and a plain setting.</summary>
    public static readonly Color Go = Color.FromHex("#3CC34A");
    public static readonly Color Action = Color.FromHex("#FF8C42");
    public static readonly Color Topic = Color.FromHex("#3FA7F5");
    public static readonly Color Leave = Color.FromHex("#D9443A");
    public static readonly Color Setting = Color.FromHex("#5B6C8F");
}
