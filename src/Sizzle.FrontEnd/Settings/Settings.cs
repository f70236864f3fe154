using System.Text.Json.Serialization;
using Sizzle.FrontEnd.Words;

namespace Sizzle.FrontEnd.Settings;

/// <summary>
/// The player's settings: how the game sounds, looks and helps. The desktop applies them (volumes, the window,
/// drawing choices, the time scale); the rules never read one. Values outside their range are brought into it
/// by <see cref="Normalised"/>, so a hand-edited file cannot put the game in a state it cannot show. Change a
/// setting with <c>with</c> and hand it to <see cref="LiveSettings.Change"/>; the properties have setters only
/// so that the file reader keeps the default of a setting the file does not name.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The settings file's shape; a file written by a newer game (a higher number) is not read.</summary>
    public const int CurrentVersion = 1;

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;
    public const float MinGameSpeed = 0.5f;
    public const float MaxGameSpeed = 1f;

    public int Version { get; set; } = CurrentVersion;

    /// <summary>Loudness of everything, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 0.8f;

    /// <summary>Loudness of the sound effects (sizzle, flips, coins...), 0 to 1, under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Loudness of the music loop, 0 to 1, under the master volume.</summary>
    public float MusicVolume { get; set; } = 0.5f;

    /// <summary>All sound off (the M key toggles it) without losing the volumes.</summary>
    public bool Muted { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Size of the interface (counters, prompts, panels) relative to its usual size.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>No confetti bursts, no screen-filling flashes, gentler pop-ins.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Crabs, flies and hands drawn as plain shapes, for players who dislike insects and crabs.</summary>
    public bool PlainPests { get; set; }

    /// <summary>Cues told apart by blue and orange (and by marks) rather than by green and red.</summary>
    public bool ColourBlindCues { get; set; }

    /// <summary>Hints shown while playing.</summary>
    public bool Hints { get; set; } = true;

    /// <summary>An assist: the game's time runs at this share of real time (0.5 to 1).</summary>
    public float GameSpeed { get; set; } = 1f;

    /// <summary>
    /// The keys the player bound, by action (see <see cref="KeyBindings"/>): an action not named keeps its
    /// default keys; none (an older file) is all the defaults.
    /// </summary>
    public Dictionary<string, string[]>? Keys { get; set; }
    /// <summary>The language the game speaks, by its tag ("de", "pt-BR"); empty: the one the system asks for.</summary>
    public string Language { get; set; } = "";

    public static GameSettings Defaults => new();

    /// <summary>These settings with every number brought into its range (a number that is not one takes its default).</summary>
    public GameSettings Normalised() => this with
    {
        Version = CurrentVersion,
        MasterVolume = Clamp(MasterVolume, 0f, 1f, Defaults.MasterVolume),
        EffectsVolume = Clamp(EffectsVolume, 0f, 1f, Defaults.EffectsVolume),
        MusicVolume = Clamp(MusicVolume, 0f, 1f, Defaults.MusicVolume),
        UiScale = Clamp(UiScale, MinUiScale, MaxUiScale, Defaults.UiScale),
        GameSpeed = Clamp(GameSpeed, MinGameSpeed, MaxGameSpeed, Defaults.GameSpeed),
        Keys = KeyBindings.Clean(Keys, problems: null),
        // A language the game does not speak (or none) follows the system.
        Language = Languages.Find(Language)?.Code ?? "",
    };

    /// <summary>How loud the effects play, all settings counted (0 when muted).</summary>
    [JsonIgnore]
    public float EffectsLoudness => Muted ? 0f : MasterVolume * EffectsVolume;

    /// <summary>How loud the music plays, all settings counted (0 when muted).</summary>
    [JsonIgnore]
    public float MusicLoudness => Muted ? 0f : MasterVolume * MusicVolume;

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
