using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.UI;

/// <summary>
/// Marks the buttons of one screen that the keyboard and gamepad reach. While the scope is the front-most
/// one (see <see cref="FocusNavigation"/>), arrows, Tab and the d-pad move a visible focus between its
/// members and a submit key presses the focused member. Members are listed in Tab order; a member that is
/// inactive or not interactable is skipped.
/// </summary>
public sealed class FocusScope : Behaviour
{
    private readonly List<Selectable> members = new(8);

    /// <summary>
    /// The screen's primary button: the focus starts on it whenever the scope comes to the front, and it is
    /// the one a submit key presses when nothing else has the focus. None: the focus starts nowhere.
    /// </summary>
    public Selectable? primary;

    /// <summary>
    /// False for a screen that submit keys should pass through while nothing on it is focused (they become a
    /// tap, as on the main menu); true for a dialog, where they press the focused or primary button.
    /// </summary>
    public bool takesUnfocusedSubmit = true;

    /// <summary>The member that has the focus now, if any.</summary>
    public Selectable? focused { get; private set; }

    /// <summary>The members in Tab order.</summary>
    public IReadOnlyList<Selectable> Members => members;

    // Set when the scope is switched on again, so that the focus starts afresh on its next turn in front.
    internal bool startAfresh = true;

    /// <summary>Adds a member at the end of the Tab order.</summary>
    public void Add(Selectable member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (!members.Contains(member))
        {
            members.Add(member);
        }
    }

    /// <summary>Puts the focus on <paramref name="member"/> (one of the members, or none), showing it.</summary>
    public void Focus(Selectable? member)
    {
        if (ReferenceEquals(focused, member))
        {
            return;
        }
        if (focused is not null)
        {
            focused.hasFocus = false;
        }
        focused = member;
        if (member is not null)
        {
            member.hasFocus = true;
        }
    }

    /// <summary>True when <paramref name="member"/> can take the focus now: live, active and interactable.</summary>
    public static bool CanFocus(Selectable? member) => member is not null && !member.IsDestroyed && member.IsFocusable();

    /// <summary>The member a submit key presses now: the focused one, else the primary (or first usable) one when the scope takes unfocused presses.</summary>
    public Selectable? SubmitTarget()
    {
        if (CanFocus(focused))
        {
            return focused;
        }
        return takesUnfocusedSubmit ? StartMember() : null;
    }

    /// <summary>Where the focus starts: the primary button when it can take it, else the first member that can.</summary>
    internal Selectable? StartMember()
    {
        if (CanFocus(primary))
        {
            return primary;
        }
        for (var i = 0; i < members.Count; i++)
        {
            if (CanFocus(members[i]))
            {
                return members[i];
            }
        }
        return null;
    }

    /// <summary>A scope switched on starts again from its primary button.</summary>
    protected override void OnEnable() => startAfresh = true;

    /// <summary>A scope switched off lets go of its focus (the ring goes).</summary>
    protected override void OnDisable() => Focus(null);

    internal override void OnAttached()
    {
        base.OnAttached();
        FocusNavigation.Register(this);
    }
}
