using Sizzle.Game;

namespace Sizzle.Desktop;

/// <summary>Where the game's content comes from: the files built into the game, or a folder named with --content.</summary>
internal static class ContentSource
{
    /// <summary>Reads and checks the content; a fault is a <see cref="ContentException"/> naming file, entry and field.</summary>
    public static GameContent Load(string? folder) => folder is null ? GameContent.LoadEmbedded() : GameContent.LoadFolder(folder);

    /// <summary>The start of the sentence that reports broken content.</summary>
    public static string Broken(string? folder) => folder is null ? "the game's content is broken: " : $"the content in '{folder}' is broken: ";
}
