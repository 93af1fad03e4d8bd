/*
 * Drives the UI through a headless host with queued key presses, directions and pointer moves, and
 * checks which button gets them. Stage builds a canvas with a full-screen button that records
 * "tap", and Grid lays a dialog of four buttons with a FocusScope over it. Buttons write their
 * names into a shared click list, so its contents tell whether a press went to the focused button
 * or fell through to the centre of the window. Input and changes to a scope take effect as the
 * host steps, so the tests step before they assert.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Tests.UI;

public sealed class FocusNavigationTests
{
    /// <summary>
    /// The ring is a sibling of the button and starts hidden, so whether it is active later shows
    /// whether the button displays the focus. The listener records the name given here, and
    /// renaming the object afterwards does not change what is logged.
    /// </summary>
    private static Button MakeButton(string name, Transform parent, Vector2 position, List<string> clicks)
    {
        var obj = UIElement.Create(name, parent);
        var rect = obj.Rect();
        rect.anchoredPosition = position;
        rect.sizeDelta = new Vector2(120f, 80f);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        var ring = UIElement.Create(name + "Ring", parent);
        ring.SetActive(false);
        button.focusIndicator = ring;
        return button;
    }

    /// <summary>A full-screen button under everything: it counts the taps at the centre of the window.</summary>
    private static (HeadlessHost Host, Canvas Canvas, List<string> Clicks) Stage()
    {
        var host = Probe.FreshEngine();
        var canvas = Canvas.Create("canvas");
        var clicks = new List<string>();
        // Made before any dialog, so it is the earlier sibling and lies beneath whatever a test
        // adds to the canvas.
        var tapArea = UIElement.Create("tap", canvas.transform);
        tapArea.Rect().Stretch();
        tapArea.AddComponent<Image>();
        tapArea.AddComponent<Button>().onClick.AddListener(() => clicks.Add("tap"));
        host.Step();
        return (host, canvas, clicks);
    }

    /// <summary>A dialog with a 2×2 grid of buttons: a b over c d, <c>a</c> its primary.</summary>
    private static (FocusScope Scope, Button[] Buttons) Grid(Transform parent, List<string> clicks)
    {
        var root = UIElement.Create("dialog", parent);
        root.Rect().Stretch();
        var buttons = new[]
        {
            MakeButton("a", root.transform, new Vector2(-100f, 300f), clicks),
            MakeButton("b", root.transform, new Vector2(100f, 300f), clicks),
            MakeButton("c", root.transform, new Vector2(-100f, 150f), clicks),
            MakeButton("d", root.transform, new Vector2(100f, 150f), clicks),
        };
        var scope = root.AddComponent<FocusScope>();
        // Members are added in reading order. Next from a is therefore b, and Previous from a
        // wraps to d.
        foreach (var button in buttons)
        {
            scope.Add(button);
        }
        scope.primary = buttons[0];
        return (scope, buttons);
    }

    [Fact]
    public void Submit_presses_nobody_takes_become_centre_taps_one_after_another()
    {
        var (host, _, clicks) = Stage();
        host.PressSubmit(2);
        // The presses are queued, not merged: six frames are enough for both to arrive as separate
        // taps.
        host.Step(6);
        Assert.Equal(["tap", "tap"], clicks);
    }

    [Fact]
    public void The_front_scope_takes_submit_presses_for_its_focused_button_and_a_disabled_one_lets_them_through()
    {
        var (host, canvas, clicks) = Stage();
        var (scope, buttons) = Grid(canvas.transform, clicks);
        // The scope gives its primary button the focus during a frame, not when the field is set.
        host.Step();
        Assert.True(buttons[0].hasFocus);
        Assert.True(buttons[0].focusIndicator!.activeSelf);

        host.PressSubmit(2);
        host.Step(4);
        Assert.Equal(["a", "a"], clicks);

        // A disabled scope must both hide the ring of its button and stop taking submits, so the
        // next press reaches the tap area.
        scope.enabled = false;
        host.Step();
        Assert.False(buttons[0].focusIndicator!.activeSelf);
        host.PressSubmit();
        host.Step(3);
        Assert.Equal(["a", "a", "tap"], clicks);
    }

    [Theory]
    [InlineData(NavigateDirection.Right, "b")]
    [InlineData(NavigateDirection.Down, "c")]
    [InlineData(NavigateDirection.Left, "a")] // nothing further left: the focus stays
    [InlineData(NavigateDirection.Up, "a")]
    [InlineData(NavigateDirection.Next, "b")]
    [InlineData(NavigateDirection.Previous, "d")] // Shift+Tab wraps round
    public void Navigation_moves_the_focus_from_the_primary_button(NavigateDirection direction, string expected)
    {
        var (host, canvas, clicks) = Stage();
        var (scope, _) = Grid(canvas.transform, clicks);
        host.Step();
        // The direction and the press are queued before any frame runs. The press must go to the
        // button the direction led to, not to the one focused beforehand.
        host.Navigate(direction);
        host.PressSubmit();
        host.Step(3);
        Assert.Equal([expected], clicks);
        Assert.Equal(expected, scope.focused!.gameObject.name);
    }

    [Fact]
    public void Focus_skips_buttons_that_are_hidden_or_not_interactable()
    {
        var (host, canvas, clicks) = Stage();
        var (_, buttons) = Grid(canvas.transform, clicks);
        // With b not interactable and c inactive, Next from a has to pass over both and land on d.
        buttons[1].interactable = false;
        buttons[2].gameObject.SetActive(false);
        host.Step();
        host.Navigate(NavigateDirection.Next);
        host.PressSubmit();
        host.Step(3);
        Assert.Equal(["d"], clicks);
    }

    [Fact]
    public void The_scope_drawn_last_is_the_front_one_by_sorting_order_then_hierarchy()
    {
        var (host, canvas, clicks) = Stage();
        var (lower, _) = Grid(canvas.transform, clicks);
        // Both dialogs share a canvas and so a sorting order. The later sibling is drawn last and
        // becomes the front one.
        var (upper, upperButtons) = Grid(canvas.transform, clicks);
        upperButtons[0].gameObject.name = "upper";
        host.Step();
        Assert.Same(upper, FocusNavigation.Current);

        // Sorting order 10 puts this canvas above the first one, whatever the order within either.
        var overlay = Canvas.Create("overlay", 10);
        var (top, topButtons) = Grid(overlay.transform, clicks);
        topButtons[0].gameObject.name = "top";
        host.Step();
        Assert.Same(top, FocusNavigation.Current);

        overlay.gameObject.SetActive(false);
        // With the overlay hidden the choice is again between siblings, and moving upper to the
        // first place leaves lower drawn last.
        upper.transform.SetAsFirstSibling();
        host.Step();
        Assert.Same(lower, FocusNavigation.Current);
    }

    [Fact]
    public void A_screen_that_passes_unfocused_presses_on_taps_until_something_is_focused()
    {
        var (host, canvas, clicks) = Stage();
        var (scope, _) = Grid(canvas.transform, clicks);
        // Without a primary nothing is focused at first, and with takesUnfocusedSubmit off the
        // scope lets the press through to the tap area, though it is the front scope.
        scope.primary = null;
        scope.takesUnfocusedSubmit = false;
        host.Step();
        host.PressSubmit();
        host.Step(3);
        Assert.Equal(["tap"], clicks);
        host.Navigate(NavigateDirection.Down); // the first step shows the focus on the first member
        host.PressSubmit();
        host.Step(3);
        Assert.Equal(["tap", "a"], clicks);
    }

    [Fact]
    public void Moving_the_focus_and_pressing_buttons_allocates_nothing()
    {
        var (host, canvas, clicks) = Stage();
        var (scope, buttons) = Grid(canvas.transform, clicks);
        var presses = 0;
        // The listeners from MakeButton add to a list, which allocates when it grows, so they are
        // swapped for a plain counter.
        foreach (var button in buttons)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => presses++);
        }
        NavigateDirection[] moves = [NavigateDirection.Right, NavigateDirection.Down, NavigateDirection.Left, NavigateDirection.Next, NavigateDirection.Previous, NavigateDirection.Up];
        // Everything is queued before the measurement, 400 moves and 800 presses, so that growth
        // of the queue is not counted.
        for (var frame = 0; frame < 400; frame++)
        {
            host.Navigate(moves[frame % moves.Length]);
            host.PressSubmit(2);
        }
        // These frames let one-time work, such as first calls, happen before the first reading is
        // taken.
        host.Step(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(700);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // All 800 presses arrived within the 800 frames. Without this check, frames that handled
        // no input would pass as free of allocations.
        Assert.Equal(800, presses);
        Assert.NotNull(scope.focused);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_moving_mouse_hovers_a_button_and_takes_the_focus_to_it_a_resting_one_leaves_the_keys_alone()
    {
        var (host, canvas, clicks) = Stage();
        var (_, buttons) = Grid(canvas.transform, clicks);
        host.Step();
        Assert.True(buttons[0].hasFocus);

        // Buttons[3] is d, the corner diagonal to the focused a, so no single direction key could
        // have led there.
        host.MovePointer(HeadlessHost.CentreOf(buttons[3].Rect()));
        host.Step();
        Assert.True(buttons[3].isHovered);
        Assert.True(buttons[3].hasFocus);
        Assert.False(buttons[0].hasFocus);

        // The keys move on from where the mouse was; the mouse, still, does not pull the focus back.
        host.Navigate(NavigateDirection.Up);
        host.Step(3);
        // Up from d is b, while d stays hovered: hover follows the pointer and focus follows the
        // last input that moved.
        Assert.True(buttons[1].hasFocus);
        Assert.True(buttons[3].isHovered);

        // A point near the window's corner, off all four buttons. Leaving a button ends its hover
        // but does not take the focus from b.
        host.MovePointer(new Vector2(5f, 5f));
        host.Step();
        Assert.False(buttons[3].isHovered);
        Assert.True(buttons[1].hasFocus);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The lock has to hold for both ways in, the key press through the scope and the click through
    /// the pointer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_button_takes_no_press_until_its_time_is_up(bool byKey)
    {
        var (host, canvas, clicks) = Stage();
        var (_, buttons) = Grid(canvas.transform, clicks);
        host.Step();
        buttons[0].LockFor(0.4f);
        void Press()
        {
            if (byKey)
            {
                host.PressSubmit();
            }
            else
            {
                host.Click(buttons[0].Rect());
            }
            host.Step(3);
        }

        Press();
        // Looks for a alone, so the test leaves open where a refused press goes.
        Assert.DoesNotContain("a", clicks);
        // The three frames of the first press have already used 0.05 s at 60 frames per second, so
        // the 0.4 s lock has surely run out after this.
        host.RunSeconds(0.4f);
        Press();
        Assert.Contains("a", clicks);
    }
}
