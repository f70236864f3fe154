namespace Sizzle.FrontEnd.Screens;

/// <summary>The screens over the station, bottom first: what covers what, and what holds the world.</summary>
internal sealed class ScreenStack
{
    private readonly List<Screen> screens = [];

    public IReadOnlyList<Screen> Screens => screens;

    public int Count => screens.Count;

    /// <summary>The topmost covering screen, which takes the frame, or none.</summary>
    public Screen? TopCovering
    {
        get
        {
            for (int i = screens.Count - 1; i >= 0; i--)
            {
                if (screens[i].Covers)
                {
                    return screens[i];
                }
            }

            return null;
        }
    }

    /// <summary>True while a screen on the stack holds the world's clock.</summary>
    public bool HoldsWorld
    {
        get
        {
            for (int i = 0; i < screens.Count; i++)
            {
                if (screens[i].HoldsWorld)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True while a screen on the stack keeps the level's prompt hidden.</summary>
    public bool HidesPrompt
    {
        get
        {
            for (int i = 0; i < screens.Count; i++)
            {
                if (screens[i].HidesPrompt)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool Contains(Screen screen) => screens.Contains(screen);

    /// <summary>The screen of this kind on the stack, or none.</summary>
    public T? Find<T>()
        where T : Screen
    {
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            if (screens[i] is T found)
            {
                return found;
            }
        }

        return null;
    }

    public void Push(Screen screen)
    {
        screens.Remove(screen);
        screens.Add(screen);
    }

    public void Remove(Screen screen) => screens.Remove(screen);

    /// <summary>Takes every covering screen off (a world built afresh starts uncovered).</summary>
    public void RemoveCovering() => screens.RemoveAll(static s => s.Covers);
}
