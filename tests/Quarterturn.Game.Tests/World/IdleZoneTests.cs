using System.Globalization;
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Player;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World;

/// <summary>
/// Far from the runner, collectibles and bridges cost nothing per frame, and the balloons in an unseen hand
/// cost nothing either, and nothing the player meets differs: with only the runner's surroundings playing and
/// the hand kept aside, every level ends exactly as with everything playing and every balloon in the hand.
/// </summary>
public sealed class IdleZoneTests : IDisposable
{
    public void Dispose()
    {
        IdleZone.radius = IdleZone.ViewRadius;
        IdleZone.followView = false;
        Screen.SetSize(540, 960);
        PlayerController.handSeen = true;
        EngineLoop.Reset();
    }

    [Fact]
    public void Levels_end_to_the_frame_and_the_float_alike_whether_everything_plays_or_only_what_is_near()
    {
        var near = PlayThrough(IdleZone.ReachRadius, handSeen: false);
        var everything = PlayThrough(IdleZone.ViewRadius, handSeen: true);

        Assert.Equal(everything, near);
        Assert.Contains(near, line => line.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Levels_end_alike_whether_everything_plays_or_only_what_the_camera_shows()
    {
        var everything = PlayThrough(IdleZone.ViewRadius, handSeen: true);
        var seen = PlayThrough(IdleZone.ViewRadius, handSeen: true, followView: true);

        Assert.Equal(everything, seen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void With_the_zone_following_the_view_nothing_the_camera_shows_is_asleep(int width, int height)
    {
        EngineLoop.Reset();
        IdleZone.followView = true;
        var runner = new HeadlessLevelRunner(idleRadius: IdleZone.ViewRadius, handSeen: true) { setUpEachLevel = true };
        Screen.SetSize(width, height);
        Synthetic(90);
        runner.PrepareLevel(50);
        GameController.Instance.StartGame();
        var filed = new List<IIdleAnimated>();
        var asleep = 0;
        for (var step = 0; step < 60; step++)
        {
            runner.Host.Step(20);
            IdleZone.Instance.CopyFiled(filed);
            foreach (var member in filed)
            {
                if (member is not Behaviour { transform: var place })
                {
                    continue;
                }
                var awake = IdleZone.Instance.IsAwakeAt(place);
                asleep += awake ? 0 : 1;

                Assert.True(awake || !InView(place.position, margin: 2f), $"{place.gameObject.name} at {place.position} is in view but asleep (frame {Time.frameCount})");
            }
        }
        // Most of a 90-piece level is out of view at any time.
        Assert.True(asleep > filed.Count, $"{asleep} asleep");
    }

    [Fact]
    public void On_a_long_level_only_the_collectibles_near_the_runner_run_their_idle_tweens_and_the_hand_is_kept_aside()
    {
        var runner = new HeadlessLevelRunner { setUpEachLevel = true };
        Synthetic(90);
        runner.PrepareLevel(50);
        GameController.Instance.StartGame();
        runner.Host.RunSeconds(20f);

        // 90 pieces hold about a hundred collectibles; a handful of them are near at any time.
        Assert.True(Tweens.SleepingCount > 80, $"{Tweens.SleepingCount} sleeping");
        Assert.True(Tweens.TotalPlayingTweens() < 40, $"{Tweens.TotalPlayingTweens()} playing");
        // The balloons taken so far are out of the runner's tree, so they cost it nothing as it walks.
        var held = GamePlayController.Instance.playerController.balloonsList;
        Assert.NotEmpty(held);
        Assert.All(held, balloon => Assert.Null(balloon.transform.parent));
    }

    // Within the main camera's view (with the window's shape), counting a sphere of the margin about the point.
    private static bool InView(Vector3 point, float margin)
    {
        var camera = Camera.main!;
        var eye = camera.transform;
        var offset = point - eye.position;
        var depth = Vector3.Dot(offset, eye.forward);
        if (depth < camera.nearClipPlane - margin || depth > camera.farClipPlane + margin)
        {
            return false;
        }
        var halfUp = MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * MathF.Max(depth, 0f);
        var halfRight = halfUp * Screen.width / Screen.height;
        // A margin in every direction: the sides lean out, so this takes in a little more than the view.
        return MathF.Abs(Vector3.Dot(offset, eye.right)) <= halfRight + 2f * margin
            && MathF.Abs(Vector3.Dot(offset, eye.up)) <= halfUp + 2f * margin;
    }

    private static List<string> PlayThrough(float radius, bool handSeen, bool followView = false)
    {
        EngineLoop.Reset();
        IdleZone.followView = followView;
        var lines = new List<string>();
        var runner = new HeadlessLevelRunner(idleRadius: radius, handSeen: handSeen);
        for (var id = 20; id <= 32; id++)
        {
            lines.Add(Line(runner.Play(id)));
        }
        // A long level and, without taps, some falls and restarts.
        runner = new HeadlessLevelRunner(idleRadius: radius, handSeen: handSeen) { setUpEachLevel = true };
        Synthetic(70);
        lines.Add(Line(runner.Play(50)));
        runner = new HeadlessLevelRunner(skipTaps: true, idleRadius: radius, handSeen: handSeen);
        for (var id = 30; id <= 34; id++)
        {
            lines.Add(Line(runner.Play(id)));
        }
        return lines;
    }

    // The pieces of level 99 over and over, in place of level 50.
    private static void Synthetic(int length)
    {
        var levels = GamePlayController.Instance.levelController;
        var source = levels.levelDict[99];
        var pieces = MadeUpLevels.Repeat(source.pathId, length);
        levels.levelDict[50] = new LevelModel { levelId = 50, levelSpeed = source.levelSpeed, levelLength = length, pathId = pieces };
    }

    private static string Line(LevelRunResult result)
    {
        var player = GamePlayController.Instance.playerController;
        var at = player.GetPlayerTransform().position;
        return string.Create(CultureInfo.InvariantCulture,
            $"{result} frame {Time.frameCount} gems {PlayerData.Gems} held {player.balloonsList.Count} at {at.X:R},{at.Y:R},{at.Z:R}");
    }
}
