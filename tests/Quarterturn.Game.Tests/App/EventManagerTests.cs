/*
 * Exercises the game's static event hub, mostly by subscribing handlers and calling its raise
 * methods. The hub's state is static and would carry over from one test to the next, so the
 * constructor and Dispose both empty it. Tests that must cover the whole hub find its events and
 * raise methods by reflection, so a newly added event is included without editing a list. The
 * exception is the list of twelve names that the reset has to empty, which is written out by hand.
 */
using System.Linq.Expressions;
using System.Reflection;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.App;

public sealed class EventManagerTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public EventManagerTests() => ClearAll();

    public void Dispose()
    {
        ClearAll();
        environment.Dispose();
    }

    [Fact]
    public void Raising_every_event_without_subscribers_does_nothing()
    {
        foreach (var raise in RaisingOperations())
        {
            // Builds an argument list to fit whatever signature the method has: a default instance
            // for a value type such as the Views enum, null for a reference type. An exception
            // thrown inside a raise method comes out of Invoke and fails the test.
            var arguments = raise.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
            raise.Invoke(null, arguments);
        }
    }

    [Fact]
    public void Open_view_reaches_the_handler_with_both_arguments()
    {
        Views? seenId = null;
        object? seenModel = null;
        EventManager.OnOpenView += (id, model) =>
        {
            seenId = id;
            seenModel = model;
        };
        var levelEnd = new object();
        EventManager.DoFireOpenViewEvent(Views.LevelEnd, levelEnd);
        Assert.Equal(Views.LevelEnd, seenId);
        Assert.Same(levelEnd, seenModel);
    }

    [Fact]
    public void A_handler_subscribed_twice_is_called_twice_and_one_removal_leaves_one()
    {
        var calls = 0;
        void Count() => calls++;
        EventManager.OnUpdateScore += Count;
        EventManager.OnUpdateScore += Count;
        EventManager.DoFireUpdateScoreEvent();
        Assert.Equal(2, calls);
        EventManager.OnUpdateScore -= Count;
        EventManager.DoFireUpdateScoreEvent();
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// Delegates are immutable, so += and -= build a new invocation list and leave the one being
    /// called untouched. First removes Second and adds Late in the middle of the raise, yet this
    /// raise still reaches Second and does not reach Late.
    /// </summary>
    [Fact]
    public void A_raise_calls_the_handlers_subscribed_when_it_began()
    {
        var order = new List<string>();
        void Second() => order.Add("second");
        void Late() => order.Add("late");
        void First()
        {
            order.Add("first");
            EventManager.OnGameOver -= Second;
            EventManager.OnGameOver += Late;
        }
        EventManager.OnGameOver += First;
        EventManager.OnGameOver += Second;
        EventManager.DoFireGameOverEvent();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void UnAssignAllEvents_empties_exactly_the_twelve_reload_events()
    {
        string[] emptied =
        [
            "OnOpenView", "OnCloseView", "OnBackButtonPressed", "OnChangeSound", "OnChangeMusic", "OnChangeNotificaitons",
            "OnStartGame", "OnPauseGame", "OnResumeGame", "OnGameOver", "OnLevelComplete", "OnCoinCollected",
        ];
        foreach (var field in EventFields())
        {
            // Fills every event first, so that a null found after the reset can only come from the
            // reset and not from an event that nobody had subscribed to.
            field.SetValue(null, EmptyHandler(field.FieldType));
        }
        EventManager.UnAssignAllEvents();
        foreach (var field in EventFields())
        {
            // Comparing the two booleans checks both directions: a listed event must be null and
            // an unlisted one must still hold its handler. The field name is the failure message
            // and tells which event broke the rule.
            Assert.True(emptied.Contains(field.Name) == (field.GetValue(null) is null), field.Name);
        }
    }

    [Fact]
    public void After_UnAssignAllEvents_the_score_still_arrives_and_game_over_reaches_nobody()
    {
        var score = 0;
        var gameOver = 0;
        EventManager.OnUpdateScore += () => score++;
        EventManager.OnGameOver += () => gameOver++;
        EventManager.UnAssignAllEvents();
        EventManager.DoFireUpdateScoreEvent();
        EventManager.DoFireGameOverEvent();
        Assert.Equal((1, 0), (score, gameOver));
    }

    /// <summary>
    /// A field-like event is stored in a private static field of the same name as the event, which
    /// is why the search is for non-public fields and why their names can be compared with event
    /// names.
    /// </summary>
    private static IEnumerable<FieldInfo> EventFields() =>
        typeof(EventManager).GetFields(BindingFlags.Static | BindingFlags.NonPublic)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType));

    private static IEnumerable<MethodInfo> RaisingOperations() =>
        typeof(EventManager).GetMethods(BindingFlags.Static | BindingFlags.Public).Where(m => m.Name.StartsWith("DoFire", StringComparison.Ordinal));

    /// <summary>
    /// Compiles a do-nothing lambda whose parameters match the delegate type, since SetValue
    /// accepts only a delegate of the field's exact type. The empty body returns void, so this
    /// works for void delegates only.
    /// </summary>
    private static Delegate EmptyHandler(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Empty(), parameters).Compile();
    }

    private static void ClearAll()
    {
        foreach (var field in EventFields())
        {
            field.SetValue(null, null);
        }
    }
}
