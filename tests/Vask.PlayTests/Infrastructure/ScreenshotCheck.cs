using Raylib_cs;

namespace Vask.PlayTests.Infrastructure;

/// <summary>Reads a saved screenshot back to tell a drawn frame from an empty one.</summary>
public static class ScreenshotCheck
{
    /// <summary>Number of distinct colours among a grid of samples of the image.</summary>
    public static int DistinctColours(string path, int grid = 48)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                return 0;
            }

            var seen = new HashSet<int>();
            for (var y = 0; y < grid; y++)
            {
                for (var x = 0; x < grid; x++)
                {
                    var c = Raylib.GetImageColor(image, x * (image.Width - 1) / (grid - 1), y * (image.Height - 1) / (grid - 1));
                    seen.Add((c.R << 16) | (c.G << 8) | c.B);
                }
            }

            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static (int Width, int Height) Size(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            return (image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The mean difference of a grid of samples of two images of one size, 0 to 255 per channel.</summary>
    public static float MeanDifference(string pathA, string pathB, int grid = 48)
    {
        var a = Raylib.LoadImage(pathA);
        var b = Raylib.LoadImage(pathB);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var sum = 0f;
            for (var y = 0; y < grid; y++)
            {
                for (var x = 0; x < grid; x++)
                {
                    var (px, py) = (x * (a.Width - 1) / (grid - 1), y * (a.Height - 1) / (grid - 1));
                    var (ca, cb) = (Raylib.GetImageColor(a, px, py), Raylib.GetImageColor(b, px, py));
                    sum += Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B);
                }
            }

            return sum / (grid * grid * 3f);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    /// <summary>The colour at a pixel, counted from the top-left corner.</summary>
    public static Color Pixel(string path, int x, int y)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
