using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;
using EngineImage = Engine.UI.Image;
using Rect = Engine.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// Draws the active scene's canvases in the order the UI system gives, scaled from reference pixels to
/// the window.
public sealed class UiRenderer(GpuAssets assets, Fonts fonts, WorldRenderer world)
{
    /// Window pixels for a rectangle in reference pixels.
    public static Rectangle ToScreen(Rect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// The share of the shorter side that a corner radius in reference pixels rounds off (the GPU library's measure).
    public static float Roundness(float cornerRadius, Rect r)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(cornerRadius * 2 / shorter, 0f, 1f);
    }

    /// Draws the scene's UI; with everything set, also what lies under a picture covering the screen.
    public void Draw(Runtime runtime, Scene scene, bool everything = false)
    {
        var screen = runtime.Input.ScreenSize;
        float scale = Canvas.ScaleFor(screen);
        var pointer = runtime.Ui.ToReference(runtime.Input.PointerPosition);
        bool mouseHeld = runtime.Input.IsMouseButtonDown(0);
        var order = runtime.Ui.DrawOrder(scene);
        // What lies under an opaque picture over the whole screen is not drawn.
        for (int i = everything ? 0 : Math.Max(0, LastCover(order, Canvas.RectFor(screen))); i < order.Count; i++)
        {
            var (go, rect) = order[i];
            var dst = ToScreen(rect, scale);
            // The HUD and menu scale this element grew or shrank by: its text and corners follow it.
            float grown = go.GetComponent<RectTransform>()?.LayoutScale ?? 1f;
            var image = go.GetComponent<EngineImage>();
            var button = go.GetComponent<Button>();
            if (image is { Enabled: true })
            {
                var tint = image.Color;
                if (button is not null)
                {
                    if (!button.Interactable) tint = tint with { A = tint.A * 0.5f };
                    else if (button.IsHeld) tint = Shade(tint, 0.75f);
                    else if (rect.Contains(pointer) && !mouseHeld) tint = Shade(tint, 1.15f);
                }
                DrawImage(image, rect, dst, grown, tint);
            }
            if (go.GetComponent<Slider>() is { Enabled: true } slider) DrawSlider(slider, rect, scale);
            if (go.GetComponent<InputField>() is { Enabled: true } field) DrawField(runtime, field, rect, scale, grown);
            if (go.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
                DrawText(text.Value, text.FontSize * grown * go.Transform.LossyScale.Y, text.Bold, text.Align, text.Color, rect, scale);
        }
    }

    /// Whether an opaque picture covers the whole screen (a loading picture), so nothing of the world
    /// would show and the window need not draw it; and if so, whether something drawn over it shows a
    /// camera's picture (the full map over its solid backdrop), whose camera must still draw.
    public (bool Covered, bool ShowsPicture) Cover(Runtime runtime, Scene scene)
    {
        var order = runtime.Ui.DrawOrder(scene);
        int cover = LastCover(order, Canvas.RectFor(runtime.Input.ScreenSize));
        if (cover < 0) return (false, false);
        for (int i = cover; i < order.Count; i++)
            if (order[i].Go.GetComponent<EngineImage>() is { Enabled: true, RenderTexture: not null }) return (true, true);
        return (true, false);
    }

    /// The last element in drawing order that hides everything drawn before it, or -1.
    int LastCover(IReadOnlyList<(GameObject Go, Rect Rect)> order, Rect canvas)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var (go, rect) = order[i];
            if (rect.X > canvas.X || rect.Y > canvas.Y || rect.X + rect.Width < canvas.X + canvas.Width || rect.Y + rect.Height < canvas.Y + canvas.Height) continue;
            if (go.GetComponent<EngineImage>() is not { Enabled: true, RenderTexture: null, CornerRadius: <= 0, Fill: >= 1 } image || image.Color.A < 1) continue;
            if (go.GetComponent<Button>() is not null) continue;   // shaded when pointed at
            if (image.Texture is { } texture && !assets.IsOpaque(texture)) continue;
            return i;
        }
        return -1;
    }

    static Engine.UI.Color Shade(Engine.UI.Color c, float k) => new(Math.Min(c.R * k + (k > 1 ? 0.05f : 0), 1), Math.Min(c.G * k + (k > 1 ? 0.05f : 0), 1), Math.Min(c.B * k + (k > 1 ? 0.05f : 0), 1), c.A);

    void DrawImage(EngineImage image, Rect rect, Rectangle dst, float grown, Engine.UI.Color tint)
    {
        float fill = Math.Clamp(image.Fill, 0f, 1f);
        if (fill <= 0) return;
        var shown = dst with { Width = dst.Width * fill };
        var color = RenderMath.ToRl(tint);
        if (image.RenderTexture is { } live)
        {
            if (world.TryGetTarget(live, out var t))
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width * fill, -t.Height), shown, Vector2.Zero, 0, color);
            return;
        }
        if (image.Texture is { } texture)
        {
            var t = assets.Texture(texture);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width * fill, t.Height), shown, Vector2.Zero, 0, color);
            return;
        }
        if (image.CornerRadius > 0 && fill >= 1)
            Raylib.DrawRectangleRounded(shown, Roundness(image.CornerRadius * grown, rect), 8, color);
        else
            Raylib.DrawRectangleRec(shown, color);
    }

    void DrawSlider(Slider slider, Rect rect, float scale)
    {
        var track = new Rect(rect.X, rect.Center.Y - rect.Height * 0.15f, rect.Width, rect.Height * 0.3f);
        var t = ToScreen(track, scale);
        Raylib.DrawRectangleRounded(t, 1f, 8, new RlColor(40, 44, 58, 230));
        Raylib.DrawRectangleRounded(t with { Width = t.Width * slider.Normalized }, 1f, 8, new RlColor(255, 176, 32, 255));
        float radius = rect.Height * 0.42f * scale;
        var centre = new Vector2((rect.X + rect.Width * slider.Normalized) * scale, rect.Center.Y * scale);
        Raylib.DrawCircleV(centre, radius, slider.IsHeld ? new RlColor(220, 220, 220, 255) : RlColor.White);
        Raylib.DrawCircleLinesV(centre, radius, new RlColor(0, 0, 0, 90));
    }

    void DrawField(Runtime runtime, InputField field, Rect rect, float scale, float grown)
    {
        float size = MathF.Min(rect.Height * 0.55f, 32 * grown);
        var inner = new Rect(rect.X + 10 * grown, rect.Y, rect.Width - 20 * grown, rect.Height);
        if (field.Text.Length == 0 && !field.IsFocused)
        {
            DrawText(field.Placeholder, size, false, TextAlign.Left, new Engine.UI.Color(0.6f, 0.6f, 0.65f), inner, scale);
            return;
        }
        DrawText(field.Text, size, false, TextAlign.Left, Engine.UI.Color.White, inner, scale);
        if (!field.IsFocused || (int)(runtime.Time.UnscaledTime * 2) % 2 == 1) return; // the caret blinks twice a second
        var font = fonts.Regular;
        float px = size * scale;
        var before = field.Text[..Math.Clamp(field.Caret, 0, field.Text.Length)];
        float x = inner.X * scale + Raylib.MeasureTextEx(font, before, px, fonts.Spacing(px)).X + 1;
        float y0 = (rect.Center.Y - size * 0.6f) * scale, y1 = (rect.Center.Y + size * 0.6f) * scale;
        Raylib.DrawLineEx(new Vector2(x, y0), new Vector2(x, y1), MathF.Max(1.5f, 2 * scale), RlColor.White);
    }

    /// Lines of text in a rectangle, centred vertically, aligned horizontally; a line wider than the
    /// rectangle breaks at its spaces.
    public void DrawText(string value, float fontSize, bool bold, TextAlign align, Engine.UI.Color color, Rect rect, float scale)
    {
        var font = fonts.For(bold);
        float px = fontSize * scale;
        float spacing = fonts.Spacing(px);
        lines.Clear();
        Wrap(value, rect.Width * scale, text => Raylib.MeasureTextEx(font, text, px, spacing).X, lines);
        float lineHeight = px * 1.15f;
        float y = rect.Center.Y * scale - lineHeight * lines.Count / 2;
        var tint = RenderMath.ToRl(color);
        foreach (var line in lines)
        {
            var size = Raylib.MeasureTextEx(font, line, px, spacing);
            float x = align switch
            {
                TextAlign.Left => rect.X * scale,
                TextAlign.Right => (rect.X + rect.Width) * scale - size.X,
                _ => rect.Center.X * scale - size.X / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - px) / 2));
            Raylib.DrawTextEx(font, line, at, px, spacing, tint);
            if (bold && fonts.Bold.Texture.Id == fonts.Regular.Texture.Id) Raylib.DrawTextEx(font, line, at + new Vector2(MathF.Max(1, px / 24), 0), px, spacing, tint);
            y += lineHeight;
        }
    }

    readonly List<string> lines = new();

    /// How many lines a text takes in a width (window pixels) at a font size.
    public int LineCount(string value, float fontSize, bool bold, float width, float scale)
    {
        var font = fonts.For(bold);
        float px = fontSize * scale, spacing = fonts.Spacing(px);
        var list = new List<string>();
        Wrap(value, width * scale, text => Raylib.MeasureTextEx(font, text, px, spacing).X, list);
        return list.Count;
    }

    /// Splits text into lines at newlines, and at spaces where a line would be wider than maxWidth.
    /// A single word wider than maxWidth keeps a line of its own.
    public static void Wrap(string value, float maxWidth, Func<string, float> measure, List<string> into)
    {
        foreach (var paragraph in value.Split('\n'))
        {
            if (measure(paragraph) <= maxWidth || !paragraph.Contains(' ')) { into.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            var line = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                var longer = line + " " + words[i];
                if (measure(longer) <= maxWidth) line = longer;
                else { into.Add(line); line = words[i]; }
            }
            into.Add(line);
        }
    }
}
