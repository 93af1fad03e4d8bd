/*
 * Checks the arithmetic that places a rect from its anchors, pivot, anchored position and size
 * delta, and the conversion between canvas units and window pixels. The first test reads world
 * corners straight after the setters, without stepping a frame. The other two go through the
 * static canvas size and scale, which follow the screen size, so the engine is made fresh before
 * each.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The parent spans -320 to 320 and -500 to 500. In the top-left row the anchor is (-320, 500),
    /// the offset moves the pivot to (-300, 490), and the rect extends 100 right and 50 down from
    /// there. With split anchors the size delta is added to the anchor span: 640 - 40 = 600 wide.
    /// </summary>
    [Theory]
    // anchors (min, max), pivot, anchoredPosition, size delta → world corners of the rect (left, bottom, right, top)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 50f, 25f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -10f, 100f, 50f, -300f, 440f, -200f, 490f)]  // top-left corner
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -20f, 10f, 100f, 50f, 200f, -490f, 300f, -440f)]  // bottom-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, -300f, -490f, 300f, 490f)] // stretched with margins
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, -320f, -500f, 0f, 500f)]       // left half
    public void Anchors_pivot_and_anchored_position_place_the_rect_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float left, float bottom, float right, float top)
    {
        Probe.FreshEngine();
        var parent = UIElement.Create("parent").Rect();
        parent.sizeDelta = new Vector2(640f, 1000f);
        var rect = UIElement.Create("child", parent).Rect();
        rect.anchorMin = new Vector2(minX, minY);
        rect.anchorMax = new Vector2(maxX, maxY);
        rect.pivot = new Vector2(pivotX, pivotY);
        rect.anchoredPosition = new Vector2(posX, posY);
        rect.sizeDelta = new Vector2(sizeX, sizeY);

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Assert.Equal(new Vector2(left, bottom), new Vector2(corners[0].X, corners[0].Y));
        Assert.Equal(new Vector2(right, top), new Vector2(corners[2].X, corners[2].Y));

        // Local position and anchored position describe the same place.
        var local = rect.localPosition;
        rect.localPosition = local + new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector2(posX + 5f, posY), rect.anchoredPosition);
        // In the top-left row after the move, offsetMin is (25, -60), and adding (100, 50) * (0,
        // 1) gives (25, -10).
        Assert.Equal(rect.offsetMin + rect.sizeDelta * rect.pivot, rect.anchoredPosition);
    }

    [Fact]
    public void An_anchored_element_keeps_its_place_when_the_window_changes_shape()
    {
        var host = Probe.FreshEngine();
        var canvas = Canvas.Create("canvas");
        var badge = UIElement.Create("badge", canvas.transform).Rect();
        badge.anchorMin = badge.anchorMax = badge.pivot = new Vector2(1f, 1f);
        badge.anchoredPosition = new Vector2(-10f, -10f);
        host.Step();
        Assert.Equal(640f, Canvas.CanvasSize.X, 3);
        // The canvas is centred on zero, so half its size is its top-right corner. The badge's
        // position is its pivot, also top right, so the difference is the margin.
        var topRightGap = Canvas.CanvasSize / 2f - new Vector2(badge.position.X, badge.position.Y);
        Assert.Equal(new Vector2(10f, 10f), topRightGap);

        Screen.SetSize(540, 1200);
        host.Step();
        topRightGap = Canvas.CanvasSize / 2f - new Vector2(badge.position.X, badge.position.Y);
        Assert.Equal(10f, topRightGap.X, 3);
        Assert.Equal(10f, topRightGap.Y, 3);
        Assert.Equal(640f, Canvas.CanvasSize.X, 3);
    }

    [Fact]
    public void Canvas_units_and_window_pixels_convert_both_ways()
    {
        Probe.FreshEngine();
        // Only the constructor's effect on the static screen size is wanted. The scale is then
        // 1080 / 640 = 1.6875, and the right edge converts to 540 / 1.6875 = 320.
        _ = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        Assert.Equal(1.6875f, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(540f, 960f), Canvas.CanvasToScreen(Vector2.Zero));
        var corner = Canvas.ScreenToCanvas(new Vector2(1080f, 1920f));
        Assert.Equal(320f, corner.X, 3);
        Assert.Equal(new Vector2(1080f, 1920f), Canvas.CanvasToScreen(corner));
    }
}
