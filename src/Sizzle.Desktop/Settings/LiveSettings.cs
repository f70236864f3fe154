using Sizzle.Engine.Scene;

namespace Sizzle.Desktop.Settings;

/// <summary>
/// The settings the running game uses, and their file: a change made through <see cref="Change"/> is used from
/// the next frame and saved at once. The screens (settings panel, start screen) and the window share one.
/// </summary>
public sealed class LiveSettings
{
    private readonly SettingsStore store;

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

    public GameSettings Current { get; private set; }

    /// <summary>Where the settings are kept.</summary>
    public string FilePath => store.Path;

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
        store.Save(settings);
    }

    /// <summary>The mute key's answer (M, from anywhere in the game): muted, or not any more.</summary>
    internal void ToggleMute() => Change(Current with { Muted = !Current.Muted });
}
