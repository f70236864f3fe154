using System.Runtime.ExceptionServices;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Window;

/// <summary>
/// Reads and checks the content on a thread of its own while the window opens, then does what the window
/// gives it to prepare with that content (the player's front end: the save read, the world built), then builds
/// a throwaway game of it and reads one frame. The throwaway is a world apart (a world keeps its own state, and
/// this one logs to memory and saves nothing), so it changes nothing the player sees; its only effect is that
/// the code of a first frame has been compiled. Once the window is open and waiting, the throwaway is left out:
/// the real first frame would only wait for it.
/// </summary>
internal sealed class ContentLoading
{
    private readonly Thread thread;
    private readonly Action<GameContent>? prepare;
    private ExceptionDispatchInfo? prepareFault;
    private volatile bool waited;

    private ContentLoading(string? folder, ulong seed, int width, int height, Action<GameContent>? prepare)
    {
        this.prepare = prepare;
        thread = new Thread(() => Load(folder, seed, width, height)) { IsBackground = true, Name = "loading" };
        thread.Start();
    }

    public GameContent? Content { get; private set; }

    public ContentException? Failure { get; private set; }

    /// <summary>Starts reading; <paramref name="prepare"/>, when given, runs on the loading thread once the content is sound.</summary>
    public static ContentLoading Start(string? folder, ulong seed, int width, int height, Action<GameContent>? prepare = null) =>
        new(folder, seed, width, height, prepare);

    /// <summary>Waits for the content and what was prepared with it; true when the content is sound.</summary>
    public bool Wait()
    {
        waited = true;
        thread.Join();
        return Failure is null;
    }

    /// <summary>After <see cref="Wait"/>: a fault met in preparing, thrown again on the caller's thread.</summary>
    public void ThrowPrepareFault() => prepareFault?.Throw();

    private void Load(string? folder, ulong seed, int width, int height)
    {
        try
        {
            Content = ContentSource.Load(folder);
        }
        catch (ContentException e)
        {
            Failure = e;
            return;
        }

        try
        {
            prepare?.Invoke(Content);
        }
        catch (Exception e)
        {
            prepareFault = ExceptionDispatchInfo.Capture(e);
            return;
        }

        if (waited)
        {
            return;
        }

        try
        {
            var scratch = new World(seed, new MemoryLog(), new MemoryPreferenceStore());
            scratch.Screen.Width = width;
            scratch.Screen.Height = height;
            GameBootstrap.Build(scratch, Content);
            scratch.Step(1f / GameWindow.TargetFps);
            new SceneReader(new FlatBuilder(new TextCache(), new RoughMeasurer())).Read(scratch, height, new DrawFrame());
            scratch.Quit();
        }
        catch (Exception)
        {
            // Nothing is lost: the real game meets the same fault on the main thread and reports it there.
        }
    }

    /// <summary>Text widths for the throwaway frame, which has no font yet: about right is enough.</summary>
    private sealed class RoughMeasurer : ITextMeasurer
    {
        private const float WidthPerSize = 0.6f;

        public float Width(byte[] text, float size, float spacing) => (text.Length - 1) * (size * WidthPerSize + spacing);
    }
}
