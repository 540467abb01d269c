/*
 * Draws the scene's title cards each time Render runs, sizing and placing text from the current
 * window size so that it follows a resize. Render gathers the cards into a reused list, and
 * DrawCentred turns each centre point into a drawing position.
 */
using System.Numerics;
using Raylib_cs;
using Vask.Engine.Rendering;
using Vask.Engine.Timing;

namespace Vask.Engine.Desktop.Hosting;

/// <summary>Draws <see cref="TitleCard"/> components with the default font.</summary>
public sealed class TitleCardRenderer : IFrameRenderer
{
    private readonly List<TitleCard> _cards = [];

    public int Order => 900;

    public void Render(EngineContext context)
    {
        _cards.Clear();
        context.Scene.FindComponents(_cards);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        foreach (var card in _cards)
        {
            // At height 720 a Size of 0.1 gives 72 pixels, centred at y 302.4; its subtitle gets
            // 24, centred at 381.6.
            var size = Math.Max(10, (int)(h * card.Size));
            DrawCentred(card.Text, size, w / 2f, h * 0.42f, card.Color);
            if (!string.IsNullOrEmpty(card.Subtitle))
            {
                DrawCentred(card.Subtitle, Math.Max(10, size / 3), w / 2f, h * 0.42f + size * 1.1f, card.Color.WithAlpha(card.Color.A * 0.8f));
            }
        }
    }

    private static void DrawCentred(string text, int size, float cx, float cy, Mathematics.Color color)
    {
        var font = Raylib.GetFontDefault();
        var spacing = size / 10f;
        var extent = Raylib.MeasureTextEx(font, text, size, spacing);
        // DrawTextEx takes the top-left corner, hence half the extent off.
        Raylib.DrawTextEx(font, text, new Vector2(cx - extent.X / 2f, cy - extent.Y / 2f), size, spacing, DesktopHost.Convert(color));
    }
}
