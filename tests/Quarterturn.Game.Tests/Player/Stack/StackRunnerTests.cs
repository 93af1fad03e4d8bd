/*
 * Tests the stack runner, where coins add runners to a tower and a gap takes them from the bottom.
 * The constructor builds the scene and joins controller, driver and contact component; Start then
 * places the container and fills in the first runner. From there the driver moves the stack each
 * frame, or stands still while a test calls PlayerCollected itself. When the game-over event
 * comes, CountGameOver notes the frame, stops the driver and lets the stack clean up.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Player;
using Quarterturn.Game.Player.Stack;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Player.Stack;

/// <summary>Plays the gameplay controller's part for the stack runner: moves it every frame until the game is over.</summary>
public sealed class StackRunnerHost : Behaviour
{
    public PlayerControllerStack? stack;
    /// <summary>
    /// Off until Start sets it, so nothing walks while the scene is being built.
    /// </summary>
    public bool running;

    protected override void Update()
    {
        if (running)
        {
            stack?.MovePlayer();
        }
    }
}

/// <summary>
/// A small scene: a plane from x 0 to 14, a gap, a plane from 18 to 30, two coins on the first plane, and a
/// runner container with four runner models waiting in the reserve.
/// </summary>
public sealed class StackRunnerTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    private readonly HeadlessHost host = new();
    private readonly StackRunnerHost driver;
    private readonly PlayerControllerStack stack;
    private readonly List<GameObject> coins = new();
    private readonly List<int> gameOverFrames = new();

    public StackRunnerTests()
    {
        Block("plane A", "Plane", 0f, 14f);
        Block("plane B", "Plane", 18f, 30f);
        var refs = new GameObject("player refs").AddComponent<PlayerRefs>();
        var container = new GameObject("player container");
        container.AddComponent<Rigidbody>().isKinematic = true;
        var body = container.AddComponent<BoxCollider>();
        body.isTrigger = true;
        // A centre at 0.9 with a height of 1.8 puts the box's foot at y 0, level with the top of
        // the planes, and lets it meet coins at y 0.5.
        body.center = new Vector3(0f, 0.9f, 0f);
        body.size = new Vector3(0.6f, 1.8f, 0.6f);
        refs.playerContainer = container.transform;
        // The controller's constructor takes the driver, so the driver is made first and is given
        // its stack only afterwards.
        driver = new GameObject("gameplay").AddComponent<StackRunnerHost>();
        stack = new PlayerControllerStack(refs, driver);
        driver.stack = stack;
        container.AddComponent<PlayerStackContacts>().controller = stack;
        for (var i = 0; i < 4; i++)
        {
            var runner = new GameObject("runner " + i, container.transform);
            var model = runner.AddComponent<PlayerModel>();
            // Each model carries the spot for the next runner one unit above its own feet, which
            // is why a settled tower stands at heights 0, 1, 2 and so on.
            model.nextAssigningPosition = new GameObject("next", runner.transform).transform;
            model.nextAssigningPosition.localPosition = new Vector3(0f, 1f, 0f);
            runner.SetActive(false);
            stack.disabledPlayers.Add(model);
        }
        // The event is static and would keep this test object subscribed, so Dispose removes the
        // handler again.
        EventManager.OnGameOver += CountGameOver;
    }

    public void Dispose()
    {
        EventManager.OnGameOver -= CountGameOver;
        environment.Dispose();
    }

    private void CountGameOver()
    {
        // Raised inside a frame, before the host has counted it.
        gameOverFrames.Add((int)host.Frames + 1);
        // Stopped before the cleanup so that the driver does not call MovePlayer on the emptied
        // stack in later frames.
        driver.running = false;
        stack.GameOver();
    }

    /// <summary>
    /// The box is 1 high and centred at y -0.5, so its top lies at y 0. Along X, plane A from 0 to
    /// 14 gets its centre at 7 and a width of 14.
    /// </summary>
    private static void Block(string name, string tag, float fromX, float toX)
    {
        var block = new GameObject(name) { tag = tag };
        block.transform.position = new Vector3((fromX + toX) / 2f, -0.5f, 0f);
        block.AddComponent<BoxCollider>().size = new Vector3(toX - fromX, 1f, 2f);
    }

    private void Coin(float x)
    {
        var coin = new GameObject("coin") { tag = "Gold" };
        coin.transform.position = new Vector3(x, 0.5f, 0f);
        var box = coin.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f, 0.5f, 0.5f);
        coins.Add(coin);
    }

    /// <summary>
    /// InitializeLevel takes one runner out of the reserve of four, leaving three. With walk false
    /// the container stays put, so only hops move the models.
    /// </summary>
    private void Start(float x, bool walk = true)
    {
        stack.refs.playerContainer.position = new Vector3(x, 0f, 0f);
        stack.InitializeLevel();
        driver.running = walk;
    }

    [Fact]
    public void Three_runners_over_a_gap_drop_one_by_one_and_the_last_ends_the_game()
    {
        Coin(2f);
        Coin(3f);
        Start(1f);
        // The first runner plus one for each of the two coins makes three.
        Assert.True(host.RunUntil(() => stack.activePlayers.Count == 3, 1f));
        // A collected coin's collider is switched off, so it cannot be counted twice.
        Assert.All(coins, c => Assert.False(c.GetComponent<BoxCollider>()!.enabled));
        host.RunSeconds(0.45f);
        Assert.Equal([0f, 1f, 2f], stack.activePlayers.Select(p => MathF.Round(p.transform.localPosition.Y, 3)));
        var (bottom, middle, top) = (stack.activePlayers[0], stack.activePlayers[1], stack.activePlayers[2]);

        Assert.True(host.RunUntil(() => stack.activePlayers.Count == 2, 1f));
        var firstDrop = host.Frames;
        // Kept to show later that the container does not advance between the first drop and the
        // second.
        var edge = stack.refs.playerContainer.position.X;
        Assert.InRange(edge, 13f, 14f);
        Assert.True(stack.isPlayerFalling);
        // A dropped runner goes to the end of the reserve at once, although it is still seen
        // falling.
        Assert.Same(bottom, stack.disabledPlayers[^1]);

        Assert.True(host.RunUntil(() => !stack.isPlayerFalling, 1f));
        var walkedOn = host.Frames;
        // A few frames of walking off the edge, then 0.15 s (9 frames) of dropping.
        Assert.InRange(walkedOn - firstDrop, 10, 20);
        // The dropped runner walked past the edge before it fell; the two above have settled a place down.
        Assert.True(bottom.transform.position.X > 14.4f);
        Assert.True(bottom.transform.position.Y < -8f);
        Assert.Equal([0f, 1f], new[] { middle, top }.Select(p => p.transform.localPosition.Y));

        Assert.True(host.RunUntil(() => stack.activePlayers.Count == 1, 0.2f));
        // The container still stands at the same edge without footing, so the next runner drops in
        // the very next frame after the fall ends.
        Assert.Equal(walkedOn + 1, host.Frames);
        Assert.Equal(edge, stack.refs.playerContainer.position.X);

        Assert.True(host.RunUntil(() => gameOverFrames.Count > 0, 2f));
        Assert.True(host.Frames - firstDrop > 20);
        host.RunSeconds(0.5f);
        Assert.Single(gameOverFrames);
        Assert.Empty(stack.activePlayers);
        Assert.All(stack.disabledPlayers, p => Assert.False(p.gameObject.activeSelf));
        // The cleanup also returns the container to the origin, ready for another Start.
        Assert.Equal(Vector3.Zero, stack.refs.playerContainer.position);
    }

    [Fact]
    public void A_lone_runner_losing_footing_ends_the_game_a_fifth_of_a_second_later()
    {
        Start(12f);
        Assert.True(host.RunUntil(() => stack.isPlayerFalling, 1f));
        var dropFrame = (int)host.Frames;
        Assert.Single(stack.activePlayers);

        // A check just short of the 0.2 s delay, so that an early game over is caught as well as a
        // late one.
        host.RunSeconds(0.18f);
        Assert.Empty(gameOverFrames);
        Assert.True(host.RunUntil(() => gameOverFrames.Count > 0, 0.1f));

        // At 60 frames a second, a fifth of a second is 12 frames.
        Assert.Equal(12, gameOverFrames[0] - dropFrame);
    }

    [Fact]
    public void A_second_coin_finishes_the_first_hop_at_once()
    {
        Start(1f, walk: false);
        host.Step();
        stack.PlayerCollected();
        var first = stack.activePlayers[1].transform;
        host.Step(3);
        // Its resting height is 1, so anything above 1.1 means that the hop is still under way.
        Assert.True(first.localPosition.Y > 1.1f, "the first hop is in the air");

        stack.PlayerCollected();

        // No step is run between the second coin and this check, so the first hop must be finished
        // inside the call itself, with height and turn both at rest.
        Assert.Equal(1f, first.localPosition.Y, 4);
        Assert.Equal(0f, first.localEulerAngles.Y, 3);
        var second = stack.activePlayers[2].transform;
        host.RunSeconds(0.5f);
        Assert.Equal(2f, second.localPosition.Y, 4);
    }

    [Fact]
    public void A_coin_with_an_empty_reserve_hops_the_top_runner_again()
    {
        // One runner is out at the start and three coins bring out the rest, which leaves the
        // reserve empty for the fourth coin.
        Start(1f, walk: false);
        stack.PlayerCollected();
        stack.PlayerCollected();
        stack.PlayerCollected();
        host.RunSeconds(0.5f);
        var top = stack.activePlayers[^1].transform;

        stack.PlayerCollected();
        host.Step(3);

        Assert.Equal(4, stack.activePlayers.Count);
        // The top runner rests at 3, and being above 3.1 shows that it hops although the count
        // stays at four.
        Assert.True(top.localPosition.Y > 3.1f);
        host.RunSeconds(0.5f);
        Assert.Equal(3f, top.localPosition.Y, 4);
    }
}
