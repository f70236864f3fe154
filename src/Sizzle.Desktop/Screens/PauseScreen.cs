using Sizzle.Engine.Rendering;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Screens;

/// <summary>
/// The pause panel: shown whenever the host is paused, over the dimmed, standing station. Resume goes on
/// where play stopped, Restart level plays the level in play again from its start, Settings opens the settings
/// (shown once something has been given to <see cref="OpenSettings"/>), and Quit ends the game with everything
/// credited, as closing the window does.
/// </summary>
internal sealed class PauseScreen
{
    public const string Title = "PAUSED";
    public const string ResumeLabel = "RESUME";
    public const string RestartLabel = "RESTART LEVEL";
    public const string SettingsLabel = "SETTINGS";
    public const string QuitLabel = "QUIT";

    public static readonly Color ResumeColor = Color.FromHex("#3CC34A");
    public static readonly Color RestartColor = Color.FromHex("#FF8C42");
    public static readonly Color SettingsColor = Color.FromHex("#3FA7F5");
    public static readonly Color QuitColor = Color.FromHex("#D9443A");

    private readonly SessionHost host;
    private bool showing;

    public PauseScreen(SessionHost host, Action quit)
    {
        this.host = host;
        Panel = new Panel(Title);
        Panel.Add(ResumeLabel, ResumeColor, host.Resume);
        Panel.Add(RestartLabel, RestartColor, host.Restart, () => host.CanRestart);
        Panel.Add(SettingsLabel, SettingsColor, () => OpenSettings?.Invoke(), () => OpenSettings is not null);
        Panel.Add(QuitLabel, QuitColor, quit);
    }

    public Panel Panel { get; }

    /// <summary>What the Settings button does; while none, the button is hidden.</summary>
    public Action? OpenSettings { get; set; }

    /// <summary>True while the panel shows.</summary>
    public bool Showing => showing;

    /// <summary>
    /// Call after the host's step each frame. The frame that pauses only opens the panel; later frames are the
    /// panel's, until a button or the pause key resumes.
    /// </summary>
    public void Update(in InputFrame input)
    {
        if (!host.IsPaused)
        {
            showing = false;
            return;
        }

        if (!showing)
        {
            showing = true;
            Panel.Open();
            Panel.Layout(input);
            return;
        }

        Panel.Update(input);
    }
}
