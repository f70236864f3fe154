using Sizzle.Engine.Scene;

namespace Sizzle.FrontEnd.Settings;

/// <summary>
/// The settings the running game uses, and their file: a change made through <see cref="Change"/> is used from
/// the next frame and saved at once. The screens (settings panel, start screen) and the window share one.
/// </summary>
public sealed class LiveSettings
{
    private readonly SettingsStore? store;

    public LiveSettings(SettingsStore store)
    {
        this.store = store;
        Current = store.Load();
        if (store.SetAsidePath is not null)
        {
            // The unreadable file is kept aside; a fresh one with the defaults takes its place at once.
            store.Save(Current);
        }
    }

    private LiveSettings(GameSettings settings) => Current = settings.Normalised();

    public GameSettings Current { get; private set; }

    /// <summary>Where the settings are kept, or none for settings that live in memory only.</summary>
    public string? FilePath => store?.Path;

    /// <summary>
    /// Settings that change as the player changes them but are never saved: a replay's, whose settings panel
    /// acts on replayed input and must leave the viewer's own settings alone.
    /// </summary>
    public static LiveSettings InMemory(GameSettings settings) => new(settings);

    /// <summary>Opens the settings kept in <paramref name="folder"/> (defaults when there are none).</summary>
    public static LiveSettings Open(string folder, ILog log) => new(new SettingsStore(folder, log));

    /// <summary>Uses <paramref name="settings"/> from now on and saves them when they differ from the current ones.</summary>
    public void Change(GameSettings settings)
    {
        settings = settings.Normalised();
        if (settings == Current)
        {
            return;
        }

        Current = settings;
        store?.Save(settings);
    }

    /// <summary>The mute key's answer (M, from anywhere in the game): muted, or not any more.</summary>
    public void ToggleMute() => Change(Current with { Muted = !Current.Muted });
}
