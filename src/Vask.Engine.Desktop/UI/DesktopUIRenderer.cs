/*
 * Draws the laid-out UI each frame through raylib. Render runs the layout, walks the draw list in
 * order, sets the clip for each graphic and passes it to the image or label path, then adds the
 * focus frame on top. UI coordinates have y pointing up while the window's points down, so
 * positions are flipped with the screen height on the way out. The renderer owns the font and
 * sprite caches, and the fonts also serve as the UI's metrics, so text is measured with the faces
 * it is drawn with.
 */
using System.Numerics;
using Raylib_cs;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Timing;
using Vask.Engine.UI;
using UIImage = Vask.Engine.UI.Image;
using UIRect = Vask.Engine.UI.Rect;

namespace Vask.Engine.Desktop.UI;

/// <summary>Draws the UI over the scene: canvases in order, each tree back to front, clipped by its masks.</summary>
public sealed class DesktopUIRenderer : IFrameRenderer, IDisposable
{
    private readonly UISystem _ui;
    /// <summary>
    /// The clip raylib currently has active, in UI coordinates; null when scissoring is off. Only
    /// SetClip may begin or end scissor mode, or this goes stale.
    /// </summary>
    private UIRect? _scissor;

    public DesktopUIRenderer(EngineContext context)
    {
        _ui = UISystem.Of(context);
        Fonts = new DesktopFonts(context.Assets);
        Sprites = new DesktopSprites(context.Assets);
        _ui.FontMetrics = Fonts;
    }

    public int Order => 500;

    public DesktopFonts Fonts { get; }

    public DesktopSprites Sprites { get; }

    /// <summary>Glyphs drawn in the last frame.</summary>
    public int LastGlyphCount { get; private set; }

    public void Render(EngineContext context)
    {
        _ui.Layout();
        var h = Raylib.GetScreenHeight();
        var glyphs = 0;
        _scissor = null;
        var list = _ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            SetClip(g.IsClipped ? g.ClipRect : null, h);
            switch (g)
            {
                case UIImage image:
                    DrawImage(image, h);
                    break;
                case Label label:
                    glyphs += DrawLabel(label, h);
                    break;
            }
        }

        // Ends any clip left by the last graphic, so the focus frame is not cut and scissoring
        // does not leak into later drawing.
        SetClip(null, h);
        DrawFocus(h);
        LastGlyphCount = glyphs;
    }

    /// <summary>A frame around the button the navigation keys act on, so the focus reads at a glance.</summary>
    private void DrawFocus(int h)
    {
        var navigation = _ui.Navigation;
        if (navigation.Selected is not { IsActiveAndEnabled: true } selected || navigation.FocusThickness <= 0f)
        {
            return;
        }

        var t = navigation.FocusThickness;
        var r = ToWindow(selected.NavigationRect, h);
        // The lines are drawn inward from this rectangle, so growing it by t + 2 on each side
        // leaves a gap of 2 pixels around the button. With t = 3, a button 100 wide gets a frame
        // 110 wide.
        var frame = new Rectangle(r.X - t - 2f, r.Y - t - 2f, r.Width + 2f * (t + 2f), r.Height + 2f * (t + 2f));
        Raylib.DrawRectangleLinesEx(frame, t, Hosting.DesktopHost.Convert(navigation.FocusColor));
    }

    public void Dispose()
    {
        Fonts.Dispose();
        Sprites.Dispose();
    }

    /// <summary>
    /// Flips y: on a screen 720 high, a rectangle whose Top is 150 starts at window y 570.
    /// </summary>
    private static Rectangle ToWindow(UIRect r, int screenHeight) => new(r.X, screenHeight - r.Top, r.Width, r.Height);

    private void SetClip(UIRect? clip, int screenHeight)
    {
        // Neighbouring graphics often share a clip, and each scissor change makes raylib flush its
        // batch.
        if (clip == _scissor)
        {
            return;
        }

        if (_scissor is not null)
        {
            Raylib.EndScissorMode();
        }

        _scissor = clip;
        if (clip is { } c)
        {
            // Rounds outward so partly covered edge pixels are kept: X 10.4 and Right 20.2 give x
            // 10 and width 11. The Max keeps an inverted clip from producing a negative size.
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(screenHeight - c.Top);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(screenHeight - c.Y) - y));
        }
    }

    private void DrawImage(UIImage image, int h)
    {
        var color = DesktopHost.Convert(image.DrawColor);
        if (color.A == 0 || image.FillAmount <= 0f)
        {
            return;
        }

        var rect = image.FilledRect;
        var texture = Sprites.Get(image.Sprite);
        if (texture is not { } tex)
        {
            Raylib.DrawRectangleRec(ToWindow(rect, h), color);
            return;
        }

        var full = image.Rect;
        // Fits the largest rectangle of the texture's shape in the centre, then applies the fill
        // to that instead of the whole box. A square texture in a 200 by 100 box becomes 100 by
        // 100, moved in by 50; filled to 0.25 from the right, it keeps its last 25 pixels.
        if (image.PreserveAspect && tex.Height > 0 && full.Height > 0)
        {
            var aspect = tex.Width / (float)tex.Height;
            var w = Math.Min(full.Width, full.Height * aspect);
            var hh = w / aspect;
            full = new UIRect(full.X + (full.Width - w) * 0.5f, full.Y + (full.Height - hh) * 0.5f, w, hh);
            rect = image.FillOrigin == FillOrigin.Right
                ? full with { X = full.Right - full.Width * image.FillAmount, Width = full.Width * image.FillAmount }
                : full with { Width = full.Width * image.FillAmount };
        }

        var b = image.Border;
        // Nine-patch drawing keeps the borders at their own size and stretches the middle. A
        // partial fill takes the cropping path below instead.
        if (b != Vector4.Zero && image.FillAmount >= 1f)
        {
            var patch = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = (int)b.X,
                Bottom = (int)b.Y,
                Right = (int)b.Z,
                Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, patch, ToWindow(rect, h), Vector2.Zero, 0f, color);
            return;
        }

        // Crops the source by the fill share so the picture is revealed, not squeezed. A texture
        // 64 wide filled to 0.25 from the right reads 16 columns starting at 48.
        var share = image.FillAmount;
        var srcW = tex.Width * share;
        var srcX = image.FillOrigin == FillOrigin.Right ? tex.Width - srcW : 0f;
        Raylib.DrawTexturePro(tex, new Rectangle(srcX, 0, srcW, tex.Height), ToWindow(rect, h), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Returns the glyph count without the shadow pass, which draws the same glyphs first so that
    /// it lies underneath.
    /// </summary>
    private int DrawLabel(Label label, int h)
    {
        label.UpdateLayout(Fonts);
        var glyphs = label.Glyphs;
        var tint = label.StateTint;
        var font = label.Font ?? Label.DefaultFont;
        if (label.ShadowColor.A > 0f)
        {
            var shadow = DesktopHost.Convert(label.ShadowColor * tint);
            // The offset's y is negated for the window's direction, and both parts are rounded to
            // keep the shadow on whole pixels.
            var offset = new Vector2(MathF.Round(label.ShadowOffset.X * label.Scale), MathF.Round(-label.ShadowOffset.Y * label.Scale));
            DrawGlyphs(glyphs, font, h, offset, shadow);
        }

        DrawGlyphs(glyphs, font, h, Vector2.Zero, null, tint);
        return glyphs.Count;
    }

    /// <summary>
    /// A colour in single overrides every glyph's own and ignores tint; null draws each glyph in
    /// its own colour times tint.
    /// </summary>
    private void DrawGlyphs(IReadOnlyList<TextGlyph> glyphs, string font, int h, Vector2 offset, Raylib_cs.Color? single, Engine.Mathematics.Color tint = default)
    {
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var pos = new Vector2(MathF.Round(g.X), MathF.Round(h - g.Top)) + offset;
            Fonts.Draw(font, g.Bold, g.PixelSize, g.Codepoint, pos, single ?? DesktopHost.Convert(g.Color * tint));
        }
    }
}
