/*
 * Copies the pixels of an image file out of Raylib into an array of its own, so that tests can ask
 * about colours in a screenshot. Load is the way in: it frees Raylib's image before it returns, so
 * a Picture needs no disposal and its queries make no Raylib calls. The queries only read the
 * shared array, and they compare red, green and blue, leaving alpha out.
 */
using Raylib_cs;

namespace Sizzle.Desktop.Tests;

/// <summary>The pixels of a PNG the game wrote, counted from the upper-left corner.</summary>
internal sealed class Picture
{
    /// <summary>
    /// Row by row from the top: (x, y) lies at y * Width + x, so in a picture 4 wide (1, 2) is
    /// element 9.
    /// </summary>
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // Stands inside the try so that a failed check still unloads the image. It also keeps
            // the array from being empty, which At's clamping and CommonestShare's division rely
            // on.
            Assert.True(image.Width > 0 && image.Height > 0, $"'{path}' is not a picture.");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A point outside takes the nearest edge pixel: At(-3, 5) reads (0, 5).
    /// </summary>
    public Color At(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        foreach (var p in pixels)
        {
            seen.Add(p.R << 16 | p.G << 8 | p.B);
        }

        return seen.Count;
    }

    /// <summary>The share of the picture covered by its commonest colour.</summary>
    public double CommonestShare()
    {
        var counts = new Dictionary<int, int>();
        int best = 0;
        foreach (var p in pixels)
        {
            int key = p.R << 16 | p.G << 8 | p.B;
            counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;
            best = Math.Max(best, counts[key]);
        }

        return best / (double)pixels.Length;
    }

    /// <summary>How many pixels in the box (upper-left corner, size) pass <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int width, int height, Func<Color, bool> test)
    {
        int count = 0;
        // The box is clipped to the picture: x0 = -5 with width 10 visits columns 0 to 4.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + height); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + width); x++)
            {
                if (test(pixels[y * Width + x]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Judges the sum of the channels: (50, 50, 49) is dark, (50, 50, 50) is not.
    /// </summary>
    public static bool Dark(Color c) => c.R + c.G + c.B < 150;
}
