using System.Text;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts on screen, made once per distinct text so that drawing a text that
/// has not changed allocates nothing.
/// </summary>
internal sealed class TextCache
{
    // A scene that keeps making new texts (a running counter) only ever holds this many; then the cache starts over.
    private const int MaxEntries = 2048;

    private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (!entries.TryGetValue(text, out var bytes))
        {
            if (entries.Count >= MaxEntries)
            {
                entries.Clear();
            }

            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            entries.Add(text, bytes);
        }

        return bytes;
    }
}
