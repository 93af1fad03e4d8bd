using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.Tests.Gameplay;

/// <summary>The first level's lesson: "TAP NOW" comes when a tap works, and a fall says why.</summary>
public sealed class TutorialCoachTests : IDisposable
{
    private readonly LevelStage stage = new();

    public void Dispose() => stage.Dispose();

    // Plays the built-in level 0 as a player who taps the given number of times at each prompt's first frame.
    private (bool Completed, int Prompts, string? Why) PlayLesson(int tapsPerPrompt)
    {
        stage.Runner.PrepareLevel(0);
        var completed = false;
        var failed = false;
        void Done() => completed = true;
        void Over() => failed = true;
        EventManager.OnLevelComplete += Done;
        EventManager.OnGameOver += Over;
        GameController.Instance.StartGame();
        var prompts = 0;
        var wasPrompting = false;
        var hud = stage.Game.gamePlayViewController.refs;
        for (var frame = 0; frame < 60 * 30 && !completed && !failed; frame++)
        {
            stage.Host.Step();
            var prompting = stage.Game.tutorialCoach.Prompting;
            Assert.Equal(prompting, hud.tapNowText.gameObject.activeSelf);
            if (prompting && !wasPrompting)
            {
                prompts++;
                for (var i = 0; i < tapsPerPrompt; i++)
                {
                    stage.Host.Tap();
                }
            }
            wasPrompting = prompting;
        }
        EventManager.OnLevelComplete -= Done;
        EventManager.OnGameOver -= Over;
        return (completed, prompts, hud.tutorialHintText.gameObject.activeSelf ? hud.tutorialHintText.text : null);
    }

    [Fact]
    public void Tapping_when_the_lesson_says_tap_now_finishes_level_0()
    {
        var (completed, prompts, why) = PlayLesson(tapsPerPrompt: 1);
        Assert.True(completed);
        // Level 0 needs two taps: the bridge across, then the one the first tap turned away.
        Assert.Equal(2, prompts);
        Assert.Null(why);
    }

    [Theory]
    [InlineData(0, TutorialCoach.TooLate)]
    [InlineData(2, TutorialCoach.TwiceTurned)]
    public void A_fall_in_the_lesson_says_why(int tapsPerPrompt, string expected)
    {
        var (completed, _, why) = PlayLesson(tapsPerPrompt);
        Assert.False(completed);
        Assert.Equal(expected, why);
    }

    [Fact]
    public void Once_level_0_is_finished_the_lesson_is_over()
    {
        GameData.IsTutorialWatched = true;
        var (_, prompts, _) = PlayLesson(tapsPerPrompt: 1);
        Assert.Equal(0, prompts);
        Assert.False(stage.Game.tutorialCoach.Coaching);
    }
}
