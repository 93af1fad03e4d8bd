using System.Numerics;
using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.UI;
using Raylib_cs;
using EngineColor = Quarterturn.Engine.Rendering.Color;
using Transform = Quarterturn.Engine.Scenes.Transform;
using UIImage = Quarterturn.Engine.UI.Image;
using UIText = Quarterturn.Engine.UI.Text;

namespace Quarterturn.Desktop.UI;

/// <summary>
/// Draws the UI canvases over the scene: canvases by sorting order, each tree depth-first in sibling
/// order, every element through its own rectangle (so rotations and scales hold), faded by the canvas
/// groups above it. A pressed button shrinks a little and darkens its target graphic.
/// </summary>
internal sealed unsafe class CanvasRenderer
{
    private const float PressedScale = 0.95f;
    private const float HoveredScale = 1.05f;
    private const float PressedShade = 0.82f;
    private readonly List<Canvas> canvases = new(4);
    private readonly FontSet fonts;
    private readonly SpriteTextures sprites;
    private readonly Quarterturn.Engine.Rendering.Sprite roundCorner = Quarterturn.Engine.Rendering.Sprite.Icon("circle");

    public CanvasRenderer(FontSet fonts, SpriteTextures sprites)
    {
        this.fonts = fonts;
        this.sprites = sprites;
    }

    /// <summary>Quads of the last frame's canvases (images and glyphs, shadows included), for --bench.</summary>
    public int Quads { get; private set; }

    /// <summary>Draws every canvas into the current frame, after the scene.</summary>
    public void Draw()
    {
        Quads = 0;
        fonts.BeginFrame();
        Canvas.GetCanvasesInDrawOrder(canvases);
        var scale = Canvas.ScaleFactor;
        // Canvas units (y up, origin at the centre) to window pixels (y down, origin top-left).
        var toScreen = new Affine2D(scale, 0f, 0f, -scale, Screen.width / 2f, Screen.height / 2f);
        Rlgl.DrawRenderBatchActive();
        // A mirrored element (negative scale) turns its triangles around; it must still show.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawNode(canvases[i].transform, toScreen, 1f, null, isCanvasRoot: true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawNode(Transform node, in Affine2D canvasToScreen, float parentAlpha, Graphic? pressedTarget, bool isCanvasRoot)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy || node is not RectTransform rect)
        {
            return;
        }
        if (!isCanvasRoot && obj.GetComponent<Canvas>() is not null)
        {
            // A nested canvas is drawn as a canvas of its own, in its sorting order.
            return;
        }
        var alpha = parentAlpha;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
        }
        if (alpha <= 0.002f)
        {
            return;
        }
        var toScreen = canvasToScreen;
        var button = obj.GetComponent<Button>();
        if (button is not null && button.isPressed && button.isActiveAndEnabled)
        {
            var r = rect.rect;
            var centre = rect.TransformPoint(new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, 0f));
            toScreen = Affine2D.ScaleAbout(new Vector2(centre.X, centre.Y), PressedScale).Then(canvasToScreen);
            pressedTarget = button.targetGraphic ?? obj.GetComponent<Graphic>();
        }
        else if (button is not null && button.isHovered && button.isActiveAndEnabled && button.IsInteractable())
        {
            // Under a resting mouse a button stands a little forward.
            var r = rect.rect;
            var centre = rect.TransformPoint(new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, 0f));
            toScreen = Affine2D.ScaleAbout(new Vector2(centre.X, centre.Y), HoveredScale).Then(canvasToScreen);
        }
        var components = obj.Components;
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true } graphic)
            {
                var shade = ReferenceEquals(graphic, pressedTarget) ? PressedShade : 1f;
                DrawGraphic(graphic, rect, toScreen, alpha, shade);
            }
        }
        for (var i = 0; i < node.childCount; i++)
        {
            DrawNode(node.GetChild(i), toScreen, alpha, pressedTarget, isCanvasRoot: false);
        }
    }

    private void DrawGraphic(Graphic graphic, RectTransform rect, in Affine2D canvasToScreen, float alpha, float shade)
    {
        var r = rect.rect;
        if (r.width <= 0f || r.height <= 0f)
        {
            return;
        }
        // Drawing space: the rectangle's top-left corner at the origin, y down, in canvas units.
        var origin = rect.TransformPoint(new Vector3(r.x, r.yMax, 0f));
        var xAxis = rect.TransformPoint(new Vector3(r.x + 1f, r.yMax, 0f)) - origin;
        var yAxis = origin - rect.TransformPoint(new Vector3(r.x, r.yMax + 1f, 0f));
        var toCanvas = new Affine2D(xAxis.X, xAxis.Y, yAxis.X, yAxis.Y, origin.X, origin.Y);
        var transform = toCanvas.Then(canvasToScreen);
        var color = graphic.color;
        color = new EngineColor(color.r * shade, color.g * shade, color.b * shade, color.a * alpha);
        if (color.a <= 0.002f)
        {
            return;
        }
        var matrix = transform.ToMatrix();
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&matrix.M11);
        switch (graphic)
        {
            case UIImage image:
                DrawImage(image, r.width, r.height, color, transform.YScale);
                Quads++;
                break;
            case UIText text:
                DrawText(text, r.width, r.height, color, transform);
                Quads += GlyphQuads(text);
                break;
        }
        Rlgl.PopMatrix();
    }

    private void DrawImage(UIImage image, float width, float height, EngineColor color, float pixelScale)
    {
        var tint = RenderColors.ToRaylib(color);
        var fill = image.type == ImageType.Filled ? Math.Clamp(image.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f)
        {
            return;
        }
        if (image.sprite is not null)
        {
            var texture = sprites.Get(image.sprite);
            var area = new Rectangle(0f, 0f, width, height);
            if (image.preserveAspect)
            {
                area = FitInside(width, height, texture.Width / (float)texture.Height);
            }
            DrawTexturedFill(texture, area, image.type == ImageType.Filled ? image.fillMethod : FillMethod.Horizontal, fill, tint);
            return;
        }
        var whole = new Rectangle(0f, 0f, width, height);
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            RadialFan(whole, fill, tint, Rlgl.GetTextureIdDefault(), new Rectangle(0f, 0f, 1f, 1f));
            return;
        }
        var part = FillPart(whole, image.type == ImageType.Filled ? image.fillMethod : FillMethod.Horizontal, fill);
        if (image.cornerRadius > 0f)
        {
            var radius = MathF.Min(MathF.Min(image.cornerRadius, MathF.Min(width, height) / 2f), MathF.Min(part.Width, part.Height) / 2f);
            DrawRoundedBox(part, radius, tint, pixelScale);
        }
        else
        {
            Raylib.DrawRectangleRec(part, tint);
        }
    }

    // A box with round corners whose curved edges are smooth at any size, multisampling or not: the
    // corners are quarters of the painted circle, the rest three plain rectangles that meet them edge to edge.
    private void DrawRoundedBox(Rectangle box, float radius, Raylib_cs.Color tint, float pixelScale)
    {
        if (radius <= 0f)
        {
            Raylib.DrawRectangleRec(box, tint);
            return;
        }
        var circle = sprites.Get(roundCorner);
        // The painted circle's radius is 0.47 of its texture, centred. Its soft rim is laid half a pixel out,
        // so that where a corner meets a straight side both are as solid up to the box's edge.
        var half = circle.Width / 2f;
        var reach = circle.Width * 0.47f * radius / (radius + 0.5f / MathF.Max(pixelScale, 1e-3f));
        var (left, top, right, bottom) = (box.X, box.Y, box.X + box.Width, box.Y + box.Height);
        // The straight parts take the circle's solid middle, so that the whole box stays one batch of one texture.
        var solid = new Rectangle(half - 4f, half - 4f, 8f, 8f);
        if (box.Width > 2f * radius)
        {
            Raylib.DrawTexturePro(circle, solid, new Rectangle(left + radius, top, box.Width - 2f * radius, box.Height), Vector2.Zero, 0f, tint);
        }
        var sideHeight = box.Height - 2f * radius;
        if (sideHeight > 0f)
        {
            Raylib.DrawTexturePro(circle, solid, new Rectangle(left, top + radius, radius, sideHeight), Vector2.Zero, 0f, tint);
            Raylib.DrawTexturePro(circle, solid, new Rectangle(right - radius, top + radius, radius, sideHeight), Vector2.Zero, 0f, tint);
        }
        Raylib.DrawTexturePro(circle, new Rectangle(half - reach, half - reach, reach, reach), new Rectangle(left, top, radius, radius), Vector2.Zero, 0f, tint);
        Raylib.DrawTexturePro(circle, new Rectangle(half, half - reach, reach, reach), new Rectangle(right - radius, top, radius, radius), Vector2.Zero, 0f, tint);
        Raylib.DrawTexturePro(circle, new Rectangle(half - reach, half, reach, reach), new Rectangle(left, bottom - radius, radius, radius), Vector2.Zero, 0f, tint);
        Raylib.DrawTexturePro(circle, new Rectangle(half, half, reach, reach), new Rectangle(right - radius, bottom - radius, radius, radius), Vector2.Zero, 0f, tint);
    }

    private static Rectangle FitInside(float width, float height, float aspect)
    {
        if (width / height > aspect)
        {
            var w = height * aspect;
            return new Rectangle((width - w) / 2f, 0f, w, height);
        }
        var h = width / aspect;
        return new Rectangle(0f, (height - h) / 2f, width, h);
    }

    // The drawn part of a horizontally (from the left) or vertically (from the bottom) filled rectangle.
    private static Rectangle FillPart(Rectangle whole, FillMethod method, float fill) => method switch
    {
        FillMethod.Vertical => new Rectangle(whole.X, whole.Y + whole.Height * (1f - fill), whole.Width, whole.Height * fill),
        FillMethod.Horizontal => new Rectangle(whole.X, whole.Y, whole.Width * fill, whole.Height),
        _ => whole,
    };

    private static void DrawTexturedFill(Texture2D texture, Rectangle area, FillMethod method, float fill, Raylib_cs.Color tint)
    {
        if (method == FillMethod.Radial360 && fill < 1f)
        {
            RadialFan(area, fill, tint, texture.Id, new Rectangle(0f, 0f, 1f, 1f));
            return;
        }
        var part = FillPart(area, method, fill);
        var source = new Rectangle(
            (part.X - area.X) / area.Width * texture.Width,
            (part.Y - area.Y) / area.Height * texture.Height,
            part.Width / area.Width * texture.Width,
            part.Height / area.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, part, Vector2.Zero, 0f, tint);
    }

    // A pie of the rectangle, clockwise from the top, as a fan whose outer points run along the border.
    private static void RadialFan(Rectangle area, float fill, Raylib_cs.Color tint, uint textureId, Rectangle uv)
    {
        const int Steps = 72;
        var centre = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        var sweep = fill * MathF.PI * 2f;
        var steps = Math.Max(1, (int)MathF.Ceiling(Steps * fill));
        Rlgl.CheckRenderBatchLimit(steps * 4);
        // Quads (with the last corner repeated) rather than triangles: raylib's batch keeps the texture
        // only while the draw mode stays the same.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = OnBorder(area, centre, 0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = OnBorder(area, centre, sweep * i / steps);
            FanVertex(area, uv, centre);
            FanVertex(area, uv, previous);
            FanVertex(area, uv, next);
            FanVertex(area, uv, next);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 OnBorder(Rectangle area, Vector2 centre, float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var halfW = area.Width / 2f;
        var halfH = area.Height / 2f;
        var tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : halfW / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : halfH / MathF.Abs(direction.Y);
        return centre + direction * MathF.Min(tx, ty);
    }

    private static void FanVertex(Rectangle area, Rectangle uv, Vector2 p)
    {
        Rlgl.TexCoord2f(uv.X + (p.X - area.X) / area.Width * uv.Width, uv.Y + (p.Y - area.Y) / area.Height * uv.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(UIText text, float width, float height, EngineColor color, in Affine2D transform)
    {
        var content = text.text;
        if (string.IsNullOrEmpty(content) || text.fontSize <= 0f)
        {
            return;
        }
        var pixelScale = transform.YScale;
        var size = text.fontSize;
        var font = fonts.Pick(size * pixelScale);
        // Upright text drawn from an atlas of its own size lands on whole pixels, glyph for glyph: the size
        // is rounded to the atlas's and each line starts on a pixel.
        var upright = MathF.Abs(transform.B) < 1e-4f && MathF.Abs(transform.C) < 1e-4f && transform.A > 0f && transform.D > 0f;
        var pixelExact = upright && fonts.IsTrueType && MathF.Abs(font.BaseSize - size * pixelScale) < 0.5f;
        if (pixelExact)
        {
            size = font.BaseSize / pixelScale;
        }
        var lineHeight = size * 1.15f;
        var lines = 1;
        for (var i = 0; i < content.Length; i++)
        {
            if (content[i] == '\n')
            {
                lines++;
            }
        }
        var blockHeight = lineHeight * (lines - 1) + size;
        var top = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - blockHeight,
            _ => (height - blockHeight) / 2f,
        };
        var tint = RenderColors.ToRaylib(color);
        var shadow = new Raylib_cs.Color((byte)20, (byte)16, (byte)48, (byte)(tint.A * 0.4f));
        var shadowOffset = new Vector2(0f, MathF.Max(1.5f, size * 0.07f));
        if (pixelExact)
        {
            shadowOffset.Y = MathF.Max(1f, MathF.Round(shadowOffset.Y * transform.D)) / transform.D;
        }
        var start = 0;
        var y = top;
        for (var i = 0; i <= content.Length; i++)
        {
            if (i < content.Length && content[i] != '\n')
            {
                continue;
            }
            var line = content.AsSpan(start, i - start);
            var lineWidth = fonts.MeasureWidth(font, line, size);
            var x = text.alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - lineWidth,
                _ => (width - lineWidth) / 2f,
            };
            var at = new Vector2(x, y);
            if (pixelExact)
            {
                at = OnWholePixel(at, transform);
            }
            if (text.shadow)
            {
                fonts.DrawRun(font, line, at + shadowOffset, size, shadow);
            }
            fonts.DrawRun(font, line, at, size, tint);
            y += lineHeight;
            start = i + 1;
        }
    }

    private static int GlyphQuads(UIText text)
    {
        var glyphs = 0;
        var content = text.text ?? "";
        for (var i = 0; i < content.Length; i++)
        {
            glyphs += content[i] is ' ' or '\n' ? 0 : 1;
        }
        return text.shadow ? 2 * glyphs : glyphs;
    }

    // The point of drawing space nearest to <paramref name="local"/> that an upright transform puts on a whole pixel.
    private static Vector2 OnWholePixel(Vector2 local, in Affine2D transform)
    {
        var screen = transform.Apply(local);
        return new Vector2(
            local.X + (MathF.Round(screen.X) - screen.X) / transform.A,
            local.Y + (MathF.Round(screen.Y) - screen.Y) / transform.D);
    }
}
