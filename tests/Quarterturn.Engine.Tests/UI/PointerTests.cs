/*
 * Drives buttons, canvas groups and a slider with scripted pointer input on a headless host.
 * Helpers build a UI element with an image and a ready canvas holding one button whose clicks land
 * in a list. Each test first scripts a tap, click or drag, which only queues input, and then steps
 * the host so that frames consume it. Assertions therefore come after the steps, and the canvas
 * and screen state is static, so each test starts from a fresh engine.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// The object gets its Image before T is added, so asking for Image itself must return that one
    /// instead of adding a second. The double cast is needed because T is only known to be a
    /// Component.
    /// </summary>
    private static T Element<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = UIElement.Create(name, parent);
        var rect = obj.Rect();
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        obj.AddComponent<Image>();
        return typeof(T) == typeof(Image) ? (T)(Component)obj.GetComponent<Image>()! : obj.AddComponent<T>();
    }

    private static (HeadlessHost Host, Canvas Canvas, Button Button, List<string> Clicks) OneButton()
    {
        var host = Probe.FreshEngine();
        var canvas = Canvas.Create("canvas");
        var button = Element<Button>("button", canvas.transform, new Vector2(0f, 200f), new Vector2(200f, 80f));
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("click"));
        host.Step();
        return (host, canvas, button, clicks);
    }

    [Fact]
    public void A_button_fires_on_release_inside_only()
    {
        var (host, _, button, clicks) = OneButton();
        var centre = HeadlessHost.CentreOf(button.Rect());

        host.Step(); // nothing scripted: nothing happens
        host.Drag(centre, centre + new Vector2(0f, 300f), 3); // pressed, dragged off, released outside
        host.Step(5);
        Assert.Empty(clicks);
        Assert.False(button.isPressed);

        host.Drag(centre + new Vector2(0f, 300f), centre, 3); // pressed outside, released inside
        host.Step(5);
        Assert.Empty(clicks);

        // A tap takes two frames: the first step presses, leaving isPressed true and the list
        // empty, and the second releases and fires the click.
        host.Tap(centre);
        host.Step();
        Assert.True(button.isPressed);
        Assert.Empty(clicks);
        host.Step();
        Assert.Equal(new[] { "click" }, clicks);

        button.interactable = false;
        host.Click(button.Rect());
        host.Step(2);
        Assert.Single(clicks);
    }

    [Fact]
    public void Whatever_is_drawn_on_top_takes_the_pointer_and_canvas_groups_block_or_let_through()
    {
        var (host, canvas, button, clicks) = OneButton();
        var cover = UIElement.Create("cover", canvas.transform);
        cover.Rect().Stretch();
        cover.AddComponent<Image>();
        host.Click(button.Rect());
        host.Step(2);
        Assert.Empty(clicks); // the full-screen cover is the last sibling, drawn on top

        var group = cover.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        host.Click(button.Rect());
        host.Step(2);
        Assert.Single(clicks);

        // A group on the button's own object disables it although button.interactable is still
        // true, which is why IsInteractable() is checked and not the property.
        var buttonGroup = button.gameObject.AddComponent<CanvasGroup>();
        buttonGroup.interactable = false;
        host.Click(button.Rect());
        host.Step(2);
        Assert.Single(clicks);
        Assert.False(button.IsInteractable());

        cover.transform.SetAsFirstSibling();
        group.blocksRaycasts = true;
        buttonGroup.interactable = true;
        host.Click(button.Rect());
        host.Step(2);
        Assert.Equal(2, clicks.Count); // the cover now lies behind the button
    }

    /// <summary>
    /// The slider is 400 units wide for values up to 10, so a share of 0.25 ends 100 units from the
    /// left edge, at 2.5. A share of 1.5 ends 200 units past the right edge.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(true, 0.25f, 2f)]   // 2.5 rounds to the even 2
    [InlineData(true, 0.8f, 8f)]
    [InlineData(false, 1.5f, 10f)]  // dragged past the end: held at the maximum
    public void A_slider_follows_a_drag_and_whole_numbers_round(bool wholeNumbers, float share, float expected)
    {
        var host = Probe.FreshEngine();
        var canvas = Canvas.Create("canvas");
        var slider = Element<Slider>("slider", canvas.transform, Vector2.Zero, new Vector2(400f, 40f));
        slider.maxValue = 10f;
        slider.wholeNumbers = wholeNumbers;
        var fill = UIElement.Create("fill", slider.transform).Rect();
        fill.Stretch();
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        host.Step();

        var left = Canvas.CanvasToScreen(new Vector2(-200f, 0f));
        var scale = Canvas.ScaleFactor;
        // The host takes screen pixels while the slider is measured in canvas units, hence the
        // scale factor. The drag starts at a tenth of the width, away from the final value, so
        // that the value has to move.
        host.Drag(left + new Vector2(400f * scale * 0.1f, 0f), left + new Vector2(400f * scale * share, 0f), 4);
        host.Step(6);

        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(expected, values[^1], 3);
        Assert.True(values.Count >= 2, "the value follows the drag, not only the release");
        // The fill spans from the left edge to the value.
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is bottom left and corner 2 top right. For 2.5 the right edge lies at -200 +
        // 400 * 2.5 / 10 = -100.
        fill.GetWorldCorners(corners);
        Assert.Equal(-200f, corners[0].X, 2);
        Assert.Equal(-200f + 400f * expected / 10f, corners[2].X, 2);

        // Lowering the maximum clamps the value at once, without a step: 8 becomes 5, while 2.5
        // stays.
        slider.maxValue = 5f;
        Assert.Equal(Math.Min(expected, 5f), slider.value, 3);
    }
}
