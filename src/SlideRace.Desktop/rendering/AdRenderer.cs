/*
 * Paints the advertisements that host.Ads reports, reading its state afresh on each call and
 * keeping only its drawing helpers between frames. Draw goes through the four corners, sending
 * each card to DrawStrip or DrawMedium, and then paints the overlay, if there is one, over the
 * banners. Layout is in window pixels with y growing downwards, except for the close button's
 * rectangle, which DrawClose flips. Later calls paint over earlier ones, so the order within each
 * method is the layering. Moving parts take their phase from the realSeconds passed in.
 */
using System.Numerics;
using SlideRace.Engine;
using RColor = Raylib_cs.Color;

namespace SlideRace.Desktop;

/// <summary>
/// Our house advertisements on top of everything: corner banners (a strip at the top corners, a medium rectangle
/// at the bottom ones) and the full-screen interstitial or video cover with its round close button.
/// </summary>
internal sealed class AdRenderer
{
    static readonly AdCorner[] Corners = { AdCorner.TopLeft, AdCorner.TopRight, AdCorner.BottomLeft, AdCorner.BottomRight };
    static readonly RColor White = new(255, 255, 255, 255);
    static readonly RColor Ink = new(20, 28, 48, 255);

    readonly Painter2D painter;
    readonly TextPainter text;
    readonly AdArt art;

    public AdRenderer(Painter2D painter, TextPainter text)
    {
        this.painter = painter;
        this.text = text;
        // The artwork shares this painter, so its shapes and the ones drawn here go through the
        // same object.
        art = new AdArt(painter);
    }

    public void Draw(GameHost host, int width, int height, double realSeconds)
    {
        var ads = host.Ads;
        // Without an advertisement service, or before it has started, nothing is drawn.
        if (ads == null || !ads.IsStarted) return;
        // Banners are sized like the UI (which turns on its side in a wide window), doubled so they stay legible on a desktop window.
        float scale = MathF.Max(0.2f, Canvas.ScaleFor(width, height)) * 2f;
        foreach (var corner in Corners)
        {
            if (!ads.IsBannerVisible(corner)) continue;
            var card = ads.BannerCard(corner);
            // A corner can count as visible and still have no card to show; it is then left empty.
            if (card == null) continue;
            bool strip = AdService.SizeOf(corner) == AdSize.Banner;
            // Sizes at scale 1 are 320x50 for a strip and 300x250 for a medium rectangle. The
            // scale above is at least 0.4, so a strip starts from no less than 128x20 before the
            // caps below.
            float w = (strip ? 320 : 300) * scale, h = (strip ? 50 : 250) * scale;
            // Capping at half the window keeps banners in opposite corners from overlapping. Width
            // and height are capped separately, so the shape can change: in a window 540 wide, a
            // 320x50 strip becomes 270x50.
            w = MathF.Min(w, width * 0.5f);
            h = MathF.Min(h, height * 0.5f);
            float x = corner is AdCorner.TopLeft or AdCorner.BottomLeft ? 0 : width - w;
            float y = corner is AdCorner.TopLeft or AdCorner.TopRight ? 0 : height - h;
            if (strip) DrawStrip(card, x, y, w, h, realSeconds);
            else DrawMedium(card, x, y, w, h, realSeconds);
        }

        var overlay = ads.Overlay;
        // Ringed for whoever plays with keys or a gamepad, even if the ring was hidden in the race when the advertisement came.
        if (overlay != null) DrawOverlay(overlay, ads.CloseButtonRect, width, height, realSeconds, host.UI.Focus.Visible || host.Input.LastDevice != InputDevice.Pointer);
    }

    /// <summary>
    /// The factor k scales the card's colour before conversion, so two calls with different factors
    /// give a fill two shades of one colour.
    /// </summary>
    static RColor Ray(Engine.Color c, float k = 1f) => Painter2D.ToRay(Painter2D.Scale(c, k));

    /// <summary>Whether a full-screen advertisement hides everything under it this frame, so nothing under it need be drawn.</summary>
    public static bool CoversScreen(GameHost host)
    {
        var ads = host.Ads;
        var overlay = ads != null && ads.IsStarted ? ads.Overlay : null;
        // The overlay's first fill spans the window in the card's background colour, so only an
        // opaque background counts as covering. With no started service, no overlay or no card the
        // answer is false, and the scene is still drawn.
        return overlay?.Card != null && overlay.Card.Background.A >= 1f;
    }

    /// <summary>
    /// Takes the top-left corner, while Xform2D wants the centre, hence the half sizes. A size of
    /// 20 gives a 34x20 badge centred 17 right of and 10 below that corner.
    /// </summary>
    void Badge(float x, float y, float size)
    {
        float w = size * 1.7f, h = size;
        var xf = new Xform2D(x + w * 0.5f, y + h * 0.5f);
        var fill = new RColor(255, 214, 64, 255);
        painter.Fill(xf, w, h, h * 0.3f, fill, fill);
        text.DrawBlock("Ad", xf, w, h, h * 0.72f, TextAlign.Center, Ink, 0, default);
    }

    /// <summary>
    /// Positions and sizes follow the height, and the text column takes whatever width is left
    /// over.
    /// </summary>
    void DrawStrip(HouseAd card, float x, float y, float w, float h, double t)
    {
        painter.Rect(x, y, w, h, Ray(card.Background, 1.15f), Ray(card.Background, 0.8f));
        art.Waves(x, y + h * 0.55f, w, h * 0.45f, card.Accent, t, 0.35f);
        // Icon: the game's swirl in a rounded tile.
        float icon = h * 0.7f;
        var ixf = new Xform2D(x + h * 0.62f, y + h * 0.5f);
        painter.Fill(ixf, icon, icon, icon * 0.25f, Ray(card.Accent), Ray(card.Accent, 0.8f));
        art.Swirl(ixf, icon * 0.36f, card.Background, t);
        // For a 320x50 strip the text starts at 56 and is 219 wide, ending at 275. The icon tile
        // ends at 48.5 and the round button starts at 279.5, so neither touches the text.
        float textLeft = x + h * 1.12f;
        float textWidth = w - h * 1.12f - h * 0.9f;
        var title = new Xform2D(textLeft + textWidth * 0.5f, y + h * 0.33f);
        float ts = text.FitSize(card.Title, h * 0.4f, textWidth, h * 0.5f);
        text.DrawBlock(card.Title, title, textWidth, h * 0.5f, ts, TextAlign.Left, White, MathF.Max(1f, ts * 0.06f), new RColor(0, 0, 0, 90));
        var tag = new Xform2D(textLeft + textWidth * 0.5f, y + h * 0.72f);
        float gs = text.FitSize(card.Tagline, h * 0.24f, textWidth, h * 0.3f);
        text.DrawBlock(card.Tagline, tag, textWidth, h * 0.3f, gs, TextAlign.Left, new RColor(255, 255, 255, 225), 0, default);
        // Call to action at the right end.
        var play = new Xform2D(x + w - h * 0.5f, y + h * 0.5f);
        // A corner radius of 0.31 h is half the 0.62 h side, which makes the square a circle.
        painter.Fill(play, h * 0.62f, h * 0.62f, h * 0.31f, Ray(card.Accent), Ray(card.Accent, 0.85f));
        art.PlayArrow(play, h * 0.17f, Ray(card.Background, 0.8f));
        // Comes last because it overlaps the corner of the icon tile.
        Badge(x + 2, y + 2, MathF.Max(10, h * 0.24f));
    }

    void DrawMedium(HouseAd card, float x, float y, float w, float h, double t)
    {
        painter.Rect(x, y, w, h, Ray(card.Background, 1.2f), Ray(card.Background, 0.7f));
        art.Sun(x + w * 0.8f, y + h * 0.2f, h * 0.12f, card.Accent, t);
        art.Slide(x, y, w, h * 0.78f, card.Accent, t);
        // The slide's box ends at 0.78 h and the water's starts at 0.72 h, so on a 250 high card
        // they share 15 pixels, where the water goes over the foot of the slide.
        art.Waves(x, y + h * 0.72f, w, h * 0.28f, Lift(card.Background), t, 0.8f);
        var title = new Xform2D(x + w * 0.5f, y + h * 0.52f);
        float ts = text.FitSize(card.Title, h * 0.14f, w * 0.9f, h * 0.18f);
        text.DrawBlock(card.Title, title, w * 0.9f, h * 0.18f, ts, TextAlign.Center, White, MathF.Max(1.5f, ts * 0.09f), Ray(card.Background, 0.5f));
        var tag = new Xform2D(x + w * 0.5f, y + h * 0.68f);
        text.DrawWrapped(card.Tagline, tag, w * 0.86f, h * 0.066f, TextAlign.Center, White, MathF.Max(1f, h * 0.006f), Ray(card.Background, 0.45f), 2);
        var button = new Xform2D(x + w * 0.5f, y + h * 0.87f);
        float bw = w * 0.5f, bh = h * 0.13f;
        // The radius is half the height, which rounds the button's ends fully; the shadow has to
        // be painted before the fill that covers it.
        painter.Shadow(button.Offset(0, bh * 0.12f), bw, bh, bh * 0.5f, bh * 0.25f, new RColor(0, 0, 0, 70));
        painter.Fill(button, bw, bh, bh * 0.5f, Ray(card.Accent, 1.1f), Ray(card.Accent, 0.85f));
        text.DrawBlock("PLAY NOW", button, bw, bh, bh * 0.55f, TextAlign.Center, Ray(card.Background, 0.6f), 0, default);
        Badge(x + 4, y + 4, MathF.Max(12, h * 0.075f));
    }

    /// <summary>Pool water tinted by the card: mostly blue, a little of the card's colour.</summary>
    static Engine.Color Lift(Engine.Color c) => Engine.Color.Lerp(Engine.Color.FromHex(0x4FC3F7), Painter2D.Lighten(c, 0.3f), 0.35f);

    void DrawOverlay(AdOverlay overlay, ScreenRect close, int width, int height, double t, bool ringed)
    {
        var card = overlay.Card;
        painter.Rect(0, 0, width, height, Ray(card.Background, 1.25f), Ray(card.Background, 0.55f));
        // Sizing by the shorter side keeps the card in proportion in tall and wide windows. At
        // 540x960 the width limit wins and the title card is 464 wide; at 960x540 it is 1.1 m, or
        // 594.
        float m = MathF.Min(width, height);
        art.Rays(width * 0.5f, height * 0.3f, MathF.Max(width, height), card.Accent, t);
        art.Sun(width * 0.78f, height * 0.16f, m * 0.09f, card.Accent, t);
        art.Slide(0, height * 0.05f, width, height * 0.72f, card.Accent, t);
        art.Waves(0, height * 0.74f, width, height * 0.26f, Lift(card.Background), t, 1f);
        art.Bubbles(width, height, card.Accent, t);

        // Title card in the middle.
        float cardW = MathF.Min(width * 0.86f, m * 1.1f), cardH = m * 0.36f;
        var cxf = new Xform2D(width * 0.5f, height * 0.47f);
        painter.Shadow(cxf.Offset(0, m * 0.015f), cardW, cardH, m * 0.05f, m * 0.035f, new RColor(0, 0, 30, 90));
        painter.Fill(cxf, cardW, cardH, m * 0.05f, White, new RColor(232, 242, 255, 255));
        painter.Stroke(cxf, cardW, cardH, m * 0.05f, MathF.Max(2, m * 0.008f), Ray(card.Accent));
        var titleXf = cxf.MoveLocal(0, cardH * 0.17f);
        float ts = text.FitSize(card.Title, m * 0.1f, cardW * 0.88f, cardH * 0.4f);
        text.DrawBlock(card.Title, titleXf, cardW * 0.88f, cardH * 0.4f, ts, TextAlign.Center, Ray(card.Background, 0.9f), ts * 0.07f, Ray(card.Accent));
        text.DrawWrapped(card.Tagline, cxf.MoveLocal(0, -cardH * 0.2f), cardW * 0.82f, m * 0.042f, TextAlign.Center, Ink, 0, default, 3);

        // Call to action, pulsing gently.
        float pulse = 1f + 0.04f * MathF.Sin((float)(t % 100.0) * 5f);
        // The pulse runs from 0.96 to 1.04 about every 1.26 seconds. It is the transform's scale,
        // so the button's parts swell together. Taking t modulo 100 keeps the float sine argument
        // small, and so precise, in a long session.
        var bxf = new Xform2D(width * 0.5f, height * 0.47f + cardH * 0.5f + m * 0.1f, 0, pulse, pulse);
        float bw = m * 0.5f, bh = m * 0.11f;
        painter.Shadow(bxf.Offset(0, bh * 0.12f), bw, bh, bh * 0.5f, bh * 0.3f, new RColor(0, 0, 0, 80));
        painter.Fill(bxf, bw, bh, bh * 0.5f, Ray(card.Accent, 1.1f), Ray(card.Accent, 0.82f));
        painter.Stroke(bxf, bw, bh, bh * 0.5f, MathF.Max(2, bh * 0.06f), White);
        text.DrawBlock("PLAY NOW", bxf, bw, bh, bh * 0.5f, TextAlign.Center, Ray(card.Background, 0.55f), 0, default);

        Badge(m * 0.03f, m * 0.03f, MathF.Max(16, m * 0.045f));

        // Only a video has a progress bar, and the duration test also keeps the division below
        // from dividing by zero.
        if (overlay.Kind == "video" && overlay.DurationSeconds > 0)
        {
            float p = Math.Clamp(overlay.ElapsedSeconds / overlay.DurationSeconds, 0, 1);
            float barH = MathF.Max(6, m * 0.014f), margin = m * 0.05f;
            float barW = width - margin * 2;
            var track = new Xform2D(width * 0.5f, height - margin);
            painter.Fill(track, barW, barH, barH * 0.5f, new RColor(0, 0, 0, 90), new RColor(0, 0, 0, 90));
            if (p > 0)
            {
                // The centre moves with the width so that the left end stays at the margin. In a
                // 540x960 window the margin is 27 and the track 486; a quarter through, the fill
                // is 121.5 wide, centred at 87.75, and still starts at 27.
                var fill = new Xform2D(margin + barW * p * 0.5f, height - margin);
                painter.Fill(fill, barW * p, barH, barH * 0.5f, Ray(card.Accent, 1.1f), Ray(card.Accent, 0.9f));
            }
        }

        DrawClose(close, height, ringed);
    }

    /// <summary>The round close button; ringed while keys or a gamepad are in use, as Escape, Enter, A or B press it.</summary>
    void DrawClose(ScreenRect r, int height, bool ringed)
    {
        float d = MathF.Min(r.Width, r.Height);
        // The rectangle's Y is measured from the bottom of the window, so it is flipped: in a
        // window 960 high, Y 880 with height 60 puts the centre 50 below the top.
        var xf = new Xform2D(r.X + r.Width * 0.5f, height - (r.Y + r.Height * 0.5f));
        painter.Shadow(xf.Offset(0, d * 0.05f), d, d, d * 0.5f, d * 0.12f, new RColor(0, 0, 0, 90));
        painter.Fill(xf, d, d, d * 0.5f, new RColor(40, 44, 60, 230), new RColor(20, 22, 34, 230));
        painter.Stroke(xf, d, d, d * 0.5f, MathF.Max(2, d * 0.06f), White);
        // The cross: two rounded bars turned ±45°.
        var a = new Xform2D(xf.Cx, xf.Cy, 45);
        var b = new Xform2D(xf.Cx, xf.Cy, -45);
        float len = d * 0.5f, thick = MathF.Max(3, d * 0.1f);
        painter.Fill(a, len, thick, thick * 0.5f, White, White);
        painter.Fill(b, len, thick, thick * 0.5f, White, White);
        // Drawn at 1.25 times the diameter, so the ring sits outside the white rim instead of
        // covering it.
        if (ringed) painter.Stroke(xf, d * 1.25f, d * 1.25f, d * 0.625f, MathF.Max(3, d * 0.09f), new RColor(255, 215, 30, 255));
    }
}
