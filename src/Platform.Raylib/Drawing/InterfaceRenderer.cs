using System.Numerics;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Raylib.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineRect = AvenueRunner.Platform.Mathx.Rect;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// Draws the interface's draw list over the 3D scene (rectangles, textures, aligned texts, nested
/// clipping through the scissor), then the advertisements over everything.
/// </summary>
internal sealed class InterfaceRenderer : IDisposable
{
    private readonly TextDrawer _text;
    private readonly TextureCache _textures;
    private bool _clipping;
    // The scissor in force while the interface draws, in pixels from the top left; the whole drawable when none.
    private (int X, int Y, int W, int H) _clip;

    public InterfaceRenderer(TextDrawer text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
    }

    public void Draw(Engine engine)
    {
        _clip = (0, 0, GetRenderWidth(), GetRenderHeight());
        var commands = engine.Interface.DrawList.AsSpan();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.FilledRect:
                    FillRect(c.Rect, c.Color);
                    break;
                case DrawCommandKind.Texture:
                    if (c.Texture != null) DrawImage(_textures.Get(c.Texture), c.Rect, c.Color);
                    break;
                case DrawCommandKind.Text:
                    if (!c.Characters.IsEmpty)
                        _text.Draw(c.Characters.Span, c.Rect.x, c.Rect.y, c.Rect.width, c.Rect.height, c.FontSize, bold: false,
                            (int)c.Alignment % 3, (int)c.Alignment / 3, SceneRenderer.ToRl(c.Color));
                    break;
                case DrawCommandKind.FocusRing:
                    DrawFocusRing(c.Rect, c.Color);
                    break;
                case DrawCommandKind.ClipPush:
                case DrawCommandKind.ClipPop:
                    // The command carries the clip in force from here on, already intersected.
                    SetClip(c.Rect, engine.Screen.width, engine.Screen.height);
                    break;
            }
        }
        if (_clipping) { EndScissorMode(); _clipping = false; _clip = (0, 0, GetRenderWidth(), GetRenderHeight()); }
        DrawAds(engine);
    }

    private void DrawAds(Engine engine)
    {
        var items = engine.Ads.Overlay.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.kind)
            {
                case Ads.AdDrawKind.Fill:
                    FillRect(it.rect, it.color);
                    break;
                case Ads.AdDrawKind.Image:
                    if (it.texture != null) DrawImage(_textures.Get(it.texture), it.rect, it.color);
                    break;
                case Ads.AdDrawKind.Text:
                    if (!string.IsNullOrEmpty(it.text))
                        _text.Draw(it.text, it.rect.x, it.rect.y, it.rect.width, it.rect.height, it.fontSize, bold: true, 1, 1, SceneRenderer.ToRl(it.color));
                    break;
            }
        }
    }

    private void FillRect(EngineRect r, Mathx.Color color)
    {
        if (color.a <= 0f) return;
        var rl = SceneRenderer.ToRl(color);
        if (OpaqueFill.Pixels(r, rl.A, _clip, out var box)) Clear(box, rl);
        else DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), rl);
    }

    /// <summary>Clears the box to the colour (depth too, which the interface does not test), then puts the
    /// interface's own scissor back.</summary>
    private void Clear((int X, int Y, int W, int H) box, Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, GetRenderHeight() - (box.Y + box.H), box.W, box.H);
        ClearBackground(color);
        if (_clipping) Rlgl.Scissor(_clip.X, GetRenderHeight() - (_clip.Y + _clip.H), _clip.W, _clip.H);
        else Rlgl.DisableScissorTest();
    }

    private static void DrawImage(Texture2D tex, EngineRect r, Mathx.Color tint)
    {
        if (tint.a <= 0f) return;
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, SceneRenderer.ToRl(tint));
    }

    /// <summary>A rounded ring just outside the button, a light line on a dark edge, thicker on bigger buttons; it
    /// reaches <see cref="InterfaceFocus.RingReach"/> out, so layouts can leave it room.</summary>
    private static void DrawFocusRing(EngineRect r, Mathx.Color color)
    {
        if (color.a <= 0f) return;
        float t = InterfaceFocus.RingWidth(r.height), g = InterfaceFocus.RingGap;
        // Raylib draws a rounded outline outwards from the rectangle it is given.
        var ring = new Rectangle(r.x - g, r.y - g, r.width + 2f * g, r.height + 2f * g);
        DrawRectangleRoundedLinesEx(ring, 0.5f, 12, t + InterfaceFocus.RingEdge, SceneRenderer.ToRl(new Mathx.Color(0.02f, 0.03f, 0.08f, 0.85f * color.a)));
        DrawRectangleRoundedLinesEx(ring, 0.5f, 12, t, SceneRenderer.ToRl(color));
    }

    private void SetClip(EngineRect r, int screenW, int screenH)
    {
        if (_clipping) EndScissorMode();
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = (int)MathF.Ceiling(r.x + r.width) - x, h = (int)MathF.Ceiling(r.y + r.height) - y;
        bool whole = x <= 0 && y <= 0 && x + w >= screenW && y + h >= screenH;
        if (whole) { _clipping = false; _clip = (0, 0, GetRenderWidth(), GetRenderHeight()); return; }
        _clip = (x, y, Math.Max(0, w), Math.Max(0, h));
        // Raylib's BeginScissorMode takes screen units and scales them by the window's DPI; the interface's are
        // already the drawable's pixels, so the scissor is set in those (its y counted from the bottom).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, GetRenderHeight() - (y + Math.Max(0, h)), Math.Max(0, w), Math.Max(0, h));
        _clipping = true;
    }

    public void Dispose() { }
}
