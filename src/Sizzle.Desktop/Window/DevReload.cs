using Sizzle.FrontEnd;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Window;

/// <summary>
/// Developer mode's F5: reads the content again and, when it is sound, restarts the game on it from the save as
/// it stands. Broken content leaves the game running on what it had, with the fault on the problem banner and
/// on the console until a reload succeeds.
/// </summary>
internal static class DevReload
{
    public static void Reload(GameWindow window, DesktopOptions options, TextWriter output, TextWriter error)
    {
        GameContent fresh;
        try
        {
            fresh = ContentSource.Load(options.ContentDir);
        }
        catch (ContentException e)
        {
            window.Front.Banner.Show("Not reloaded: " + ContentSource.Broken(options.ContentDir) + e.Message);
            error.WriteLine("sizzle: not reloaded: " + ContentSource.Broken(options.ContentDir) + e.Message);
            return;
        }

        window.UseContent(fresh);
        window.Front.Restart();
        window.Front.Banner.Clear();
        output.WriteLine("sizzle: content reloaded");
    }
}
