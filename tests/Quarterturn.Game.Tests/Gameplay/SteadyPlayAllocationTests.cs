using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.Tests.Gameplay;

/// <summary>Steady play makes no garbage: walking, taps, bridge turns, gem and balloon pickups, the HUD counter.</summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void Playing_levels_with_gems_and_balloons_allocates_nothing_per_frame_once_warm()
    {
        var runner = new HeadlessLevelRunner();
        // The level with the most bridges fills every pool to its final size; one pass over the measured
        // levels stores their gem marks (a new key may grow the store's table once) and warms the rest.
        runner.Play(99);
        for (var id = 10; id <= 16; id++)
        {
            runner.Play(id);
        }
        runner.Play(10);
        var sampler = new GameObject("allocation sampler").AddComponent<PlaySampler>();
        var gemsBefore = PlayerData.Gems;
        for (var id = 11; id <= 16; id++)
        {
            Assert.Equal(LevelOutcome.Passed, runner.Play(id).outcome);
        }

        Assert.True(PlayerData.Gems > gemsBefore + 3, "the levels played must pick up gems");
        Assert.True(sampler.PlayFrames > 1000);
        Assert.Equal(0, sampler.PlayBytes);
    }

    [Fact]
    public void The_first_play_of_a_level_stores_its_gem_marks_without_allocating()
    {
        var runner = new HeadlessLevelRunner();
        runner.Play(99);
        runner.Play(10);
        var keys = MemoryStore.Values.Count;
        var sampler = new GameObject("allocation sampler").AddComponent<PlaySampler>();
        for (var id = 11; id <= 16; id++)
        {
            Assert.Equal(LevelOutcome.Passed, runner.Play(id).outcome);
        }

        Assert.True(MemoryStore.Values.Count > keys, "the levels played for the first time must store new keys");
        Assert.True(sampler.PlayFrames > 1000);
        Assert.Equal(0, sampler.PlayBytes);
    }

    private static MemoryPreferenceStorage MemoryStore => Assert.IsType<MemoryPreferenceStorage>(Preferences.Storage);

    /// <summary>Managed bytes from one Update to the next, counted when the level was being walked at both ends.</summary>
    private sealed class PlaySampler : Behaviour
    {
        private long last = -1;
        private bool wasPlaying;

        public long PlayBytes { get; private set; }

        public long PlayFrames { get; private set; }

        protected override void Update()
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var playing = GamePlayController.Instance.gameState == GameState.Start;
            if (last >= 0 && playing && wasPlaying)
            {
                PlayBytes += now - last;
                PlayFrames++;
            }
            wasPlaying = playing;
            last = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
