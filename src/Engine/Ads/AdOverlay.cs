/*
 * Paints the ad service's current state afresh on each painting pass, sizing everything from the
 * screen or the banner's pixel rectangle. OnGUI collects the visible banners and draws them, then
 * draws the full-screen card over them if one is shown; both paths share the badge and picture
 * helpers. Elapsed time, closing and rewards are read from the shown ad, while the service's
 * constants place the close button and drive the countdowns. Between passes only the picture cache
 * carries results forward.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Ads;

/// <summary>
/// Draws what the ad service shows, in the immediate-mode pass over everything else: banners at
/// their positions and the full-screen card with its close button (and, on rewarded cards, the
/// watch bar). Lives on the service's own object, kept across loads. Reads the service, changes
/// nothing.
/// </summary>
public sealed class AdOverlay : Component
{
    private static readonly Color Backdrop = Color.FromHex("#132030");
    private static readonly Color Navy = Color.FromHex("#1E2A3A");
    private static readonly Color Cream = Color.FromHex("#F4F1E8");
    private static readonly Color Badge = Color.FromHex("#F2A81D");
    private static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Faint = new(1f, 1f, 1f, 0.25f);
    private static readonly string[] Seconds = { "0", "1", "2", "3", "4", "5" };
    /// <summary>
    /// Indexed by whole seconds left, with 0 meaning the reward is earned. Counting from more than
    /// five seconds needs more entries here and a higher clamp in DrawWatchBar.
    /// </summary>
    private static readonly string[] RewardIn = { "Reward earned!", "Reward in 1 s", "Reward in 2 s", "Reward in 3 s", "Reward in 4 s", "Reward in 5 s" };

    /// <summary>
    /// Scratch list, filled and emptied within one OnGUI call, so that no new list is allocated per
    /// pass.
    /// </summary>
    private readonly List<BannerView> _banners = new();
    /// <summary>
    /// Keyed by resource path. A null value records a lookup that found no usable picture, which is
    /// not the same as a missing key.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// These styles start without a font size because it follows the screen or banner height; set
    /// it before measuring or drawing. _button serves the card and both banner shapes, so a size
    /// left by an earlier draw must not be relied on.
    /// </summary>
    private readonly GuiStyle _headline = new() { Alignment = TextAnchor.UpperLeft, WordWrap = true };
    private readonly GuiStyle _body = new() { Alignment = TextAnchor.UpperLeft, WordWrap = true, TextColor = new Color(0.86f, 0.9f, 0.95f) };
    private readonly GuiStyle _button = new() { Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _badge = new() { Alignment = TextAnchor.MiddleCenter, TextColor = Navy };
    private readonly GuiStyle _stripHeadline = new() { Alignment = TextAnchor.MiddleLeft, TextColor = Navy };
    private readonly GuiStyle _rectHeadline = new() { Alignment = TextAnchor.UpperCenter, TextColor = Navy, WordWrap = true };
    private readonly GuiStyle _countdown = new() { Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _bar = new() { Alignment = TextAnchor.LowerCenter };

    internal LocalAdService? Service { get; set; }

    protected override void OnGUI()
    {
        var service = Service;
        if (service is null) return;
        var gui = Runtime.Gui;
        // Nothing here handles input, so passes other than painting have no work to do.
        if (!gui.IsPainting) return;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;

        service.FillVisibleBanners(_banners);
        for (var i = 0; i < _banners.Count; i++) DrawBanner(gui, _banners[i], w, h);
        _banners.Clear();

        // The card is drawn after the banners so that its backdrop covers them.
        var shown = service.Shown;
        if (shown is not null) DrawCard(gui, shown, w, h);
    }

    // ---- the full-screen card ----

    private void DrawCard(Gui gui, ShownAd shown, int w, int h)
    {
        var ad = shown.Ad.Content;
        gui.Box(new Rect(0, 0, w, h), Backdrop, 0f);
        // A wash of the ad's colour rising from below, so each card has its own mood.
        for (var band = 0; band < 6; band++)
        {
            // Each band reaches from its own top to the bottom of the screen, so the bands overlap
            // and the tint deepens downwards: one 4% layer from 45% of the height, all six below
            // 90%.
            var y = h * (0.45f + band * 0.09f);
            gui.Box(new Rect(0, y, w, h - y), ad.Accent.WithAlpha(0.04f), 0f);
        }

        // The height limit stops the card stretching on wide screens: at 2400 by 1080 it is 1620
        // wide, not 1920, while at 1920 by 1080 the 80% rule gives 1536.
        var cw = MathF.Min(w * 0.8f, h * 1.5f);
        var ch = h * 0.64f;
        var card = new Rect((w - cw) * 0.5f, h * 0.18f, cw, ch);
        gui.Shadow(card.Offset(0f, h * 0.01f), h * 0.03f, h * 0.02f, Shade);
        gui.Box(card, Navy, h * 0.03f, 3f, ad.Accent);

        var pad = h * 0.035f;
        // The picture ends half a pad before the card's middle and the text starts half a pad
        // after it, leaving one pad between the columns and one at each outer edge.
        var pictureBox = new Rect(card.X + pad, card.Y + pad, cw * 0.5f - 1.5f * pad, ch - 2f * pad);
        DrawPicture(gui, ad, pictureBox, h * 0.02f);

        var textX = card.X + cw * 0.5f + 0.5f * pad;
        var textW = cw * 0.5f - 1.5f * pad;
        _headline.FontSize = h * 0.062f;
        // Measured after the font size is set, since the wrapped height depends on it and decides
        // where the body text starts.
        var headlineH = gui.CalcHeight(ad.Headline, _headline, textW);
        gui.Label(new Rect(textX, card.Y + pad * 1.4f, textW, headlineH + 4f), ad.Headline, _headline);
        _body.FontSize = h * 0.036f;
        gui.Label(new Rect(textX, card.Y + pad * 1.8f + headlineH, textW, ch * 0.5f), ad.Body, _body);

        var buttonH = h * 0.085f;
        var button = new Rect(textX, card.YMax - pad - buttonH, textW, buttonH);
        // A darker copy set 8% lower must be drawn first, so that it shows only as a lower edge
        // under the button.
        gui.Box(button.Offset(0f, buttonH * 0.08f), ad.Accent * 0.7f, buttonH * 0.3f);
        gui.Box(button, ad.Accent, buttonH * 0.3f);
        _button.FontSize = h * 0.042f;
        gui.Label(button, ad.CallToAction, _button);

        DrawBadge(gui, new Rect(w * 0.05f, h * 0.07f, h * 0.075f, h * 0.05f), h * 0.032f);

        if (shown.Ad.IsRewarded) DrawWatchBar(gui, shown, ad, w, h);
        DrawCloseButton(gui, shown, w, h);
    }

    private void DrawWatchBar(Gui gui, ShownAd shown, HouseAd ad, int w, int h)
    {
        var bar = new Rect(w * 0.2f, h * 0.9f, w * 0.6f, h * 0.022f);
        var done = (float)Math.Clamp(shown.Elapsed / LocalAdService.RewardWatchTime, 0.0, 1.0);
        gui.Box(bar, Faint, bar.Height * 0.5f);
        // The fill is never narrower than the bar is high, because its rounded ends need that
        // width; with no progress it is left out altogether.
        if (done > 0f) gui.Box(new Rect(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * done), bar.Height), ad.Accent, bar.Height * 0.5f);
        // Rounding up means 4.2 seconds left reads as 5. The lower limit of 1 keeps "Reward
        // earned!" back until the service itself says so, even if the time has run out.
        var left = shown.RewardEarned ? 0 : Math.Clamp((int)Math.Ceiling(LocalAdService.RewardWatchTime - shown.Elapsed), 1, 5);
        _bar.FontSize = h * 0.036f;
        gui.Label(new Rect(bar.X, bar.Y - h * 0.06f, bar.Width, h * 0.055f), RewardIn[left], _bar);
    }

    private void DrawCloseButton(Gui gui, ShownAd shown, int w, int h)
    {
        // Radius and centre come from the service rather than from numbers here, so the drawn
        // button follows any change to its geometry there.
        var r = LocalAdService.CloseButtonRadius(h);
        var c = new Vector2(LocalAdService.CloseButtonFraction.X * w, LocalAdService.CloseButtonFraction.Y * h);
        var disc = new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
        if (!shown.CanClose)
        {
            // Until the button is offered, a ring counts the seconds down where it will appear.
            gui.Box(disc, new Color(0f, 0f, 0f, 0.45f), r, 2f, Faint);
            // With 0.2 seconds left this shows 1, and it stays at 1 until CanClose turns true, so
            // the ring never counts to 0.
            var left = Math.Clamp((int)Math.Ceiling(LocalAdService.CloseButtonDelay - shown.Elapsed), 1, 3);
            _countdown.FontSize = r * 1.1f;
            gui.Label(disc, Seconds[left], _countdown);
            return;
        }
        gui.Shadow(disc.Offset(0f, 2f), r, 4f, Shade);
        gui.Box(disc, Color.White, r);
        // The cross: two bars turned about the centre.
        var saved = gui.Matrix;
        var arm = new Rect(c.X - r * 0.55f, c.Y - r * 0.09f, r * 1.1f, r * 0.18f);
        gui.RotateAroundPivot(45f, c);
        gui.Box(arm, Navy, r * 0.09f);
        // Restoring the matrix first makes the second bar turn from the unrotated state instead of
        // adding to the first turn. The restore after it keeps later drawing upright.
        gui.Matrix = saved;
        gui.RotateAroundPivot(-45f, c);
        gui.Box(arm, Navy, r * 0.09f);
        gui.Matrix = saved;
    }

    // ---- banners ----

    private void DrawBanner(Gui gui, BannerView view, int w, int h)
    {
        var rect = view.PixelRect(w, h);
        var ad = view.Content;
        var rectangle = view.Size.Kind == AdSizeKind.MediumRectangle;
        var radius = rectangle ? rect.Height * 0.04f : 0f;
        gui.Box(rect, Cream, radius, 2f, ad.Accent);
        // The 3 pixel minimum keeps a margin on very low banners, where the fraction alone would
        // almost vanish.
        var pad = MathF.Max(3f, rect.Height * (rectangle ? 0.04f : 0.1f));
        if (rectangle)
        {
            // Stacked layout, for example 300 by 250: pad 10, picture from 10 to 135, headline
            // from 145 to 200, button from 207.5 to 240.
            var picture = new Rect(rect.X + pad, rect.Y + pad, rect.Width - 2f * pad, rect.Height * 0.5f);
            DrawPicture(gui, ad, picture, radius);
            _rectHeadline.FontSize = rect.Height * 0.085f;
            gui.Label(new Rect(rect.X + pad, picture.YMax + pad, rect.Width - 2f * pad, rect.Height * 0.22f), ad.Headline, _rectHeadline);
            var bh = rect.Height * 0.13f;
            var button = new Rect(rect.X + rect.Width * 0.2f, rect.YMax - pad - bh, rect.Width * 0.6f, bh);
            gui.Box(button, ad.Accent, bh * 0.3f);
            _button.FontSize = bh * 0.5f;
            gui.Label(button, ad.CallToAction, _button);
            // Drawn after the picture because it sits on the picture's top left corner.
            DrawBadge(gui, new Rect(rect.X + pad, rect.Y + pad, rect.Height * 0.12f, rect.Height * 0.08f), rect.Height * 0.055f);
            return;
        }

        // Strip layout, for example 320 by 50: pad 5, a 64 by 40 thumbnail, a 70.4 wide button
        // starting at 244.6, and the headline in the 160.6 between them, from 79.
        var thumb = new Rect(rect.X + pad, rect.Y + pad, (rect.Height - 2f * pad) * 1.6f, rect.Height - 2f * pad);
        DrawPicture(gui, ad, thumb, 2f);
        var buttonW = MathF.Min(rect.Width * 0.22f, rect.Height * 3.2f);
        var cta = new Rect(rect.XMax - pad - buttonW, rect.Y + pad * 1.5f, buttonW, rect.Height - 3f * pad);
        gui.Box(cta, ad.Accent, cta.Height * 0.3f);
        _button.FontSize = cta.Height * 0.5f;
        gui.Label(cta, ad.CallToAction, _button);
        _stripHeadline.FontSize = rect.Height * 0.38f;
        var textX = thumb.XMax + pad * 2f;
        gui.Label(new Rect(textX, rect.Y, cta.X - textX - pad, rect.Height), ad.Headline, _stripHeadline);
        DrawBadge(gui, new Rect(rect.X + 1f, rect.Y + 1f, rect.Height * 0.36f, rect.Height * 0.26f), rect.Height * 0.18f);
    }

    // ---- pieces ----

    private void DrawBadge(Gui gui, Rect rect, float fontSize)
    {
        gui.Box(rect, Badge, rect.Height * 0.25f);
        _badge.FontSize = fontSize;
        gui.Label(rect, "Ad", _badge);
    }

    /// <summary>
    /// The smaller of the two ratios fits the whole picture, enlarging it if needed, and the spare
    /// space is split evenly: 400 by 200 in a 200 square box is drawn 200 by 100, starting 50 down.
    /// The radius shapes only the plain box used when there is no picture.
    /// </summary>
    private void DrawPicture(Gui gui, HouseAd ad, Rect box, float radius)
    {
        var texture = Picture(ad);
        if (texture is null)
        {
            gui.Box(box, ad.Accent.WithAlpha(0.35f), radius);
            return;
        }
        // Fit inside the box, keeping the picture's proportions.
        var scale = MathF.Min(box.Width / texture.Width, box.Height / texture.Height);
        var pw = texture.Width * scale;
        var ph = texture.Height * scale;
        gui.DrawTexture(new Rect(box.X + (box.Width - pw) * 0.5f, box.Y + (box.Height - ph) * 0.5f, pw, ph), texture);
    }

    /// <summary>
    /// Looks each path up once and keeps the answer, failures included, for the life of this
    /// component. A picture added or replaced later under the same path is therefore not noticed.
    /// </summary>
    private Texture2D? Picture(HouseAd ad)
    {
        if (ad.Picture is null) return null;
        if (_pictures.TryGetValue(ad.Picture, out var known)) return known;
        var resources = Runtime.Resources;
        Texture2D? texture = null;
        if (resources.Exists(ad.Picture))
        {
            // The stored type decides how to load: a sprite lends its whole texture, a texture is
            // used directly, and other types leave null.
            var type = resources.TypeOf(ad.Picture);
            if (type == typeof(Sprite)) texture = resources.Load<Sprite>(ad.Picture)?.Texture;
            else if (type == typeof(Texture2D)) texture = resources.Load<Texture2D>(ad.Picture);
        }
        if (texture is null) Log.Once(LogLevel.Debug, "adpicture:" + ad.Picture, $"House ad picture '{ad.Picture}' is no texture or sprite; the card shows a plain box.");
        _pictures[ad.Picture] = texture;
        return texture;
    }
}
