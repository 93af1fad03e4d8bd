using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI;

/// <summary>The game scene loaded on a headless host, run until the main menu is up.</summary>
public class ScreensFixture : IDisposable
{
    protected readonly GameTestEnvironment environment = new();
    protected readonly HeadlessHost host = new();

    public virtual void Dispose()
    {
        // Controllers subscribe for the whole run; a test's run ends here, so every event is emptied.
        foreach (var field in typeof(EventManager).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(null, null);
            }
        }
        environment.Dispose();
        GC.SuppressFinalize(this);
    }

    protected ViewController Manager => GameController.Instance.viewController;

    protected void LoadGameToMenu()
    {
        GameContent.Register();
        SceneManager.LoadSceneImmediate(GameConstants.GameSceneName);
        host.RunSeconds(1.1f);
        Assert.IsType<MainMenuController>(Manager.viewStack.Peek());
        // The loading overlay fades out over the menu and takes the taps until it is gone.
        Assert.True(host.RunUntil(() => !GameRefs.Instance.loadingRefs.gameObject.activeSelf, 1f));
    }

    protected T RefsOf<T>(Views id) where T : class => Manager.viewDict[id].GetComponent<T>()!;

    /// <summary>Clicks a UI element and lets the click land.</summary>
    protected void Click(Component element)
    {
        host.Click(element.Rect());
        host.Step(2);
    }

    /// <summary>The element named <paramref name="name"/> in a screen's view object.</summary>
    protected RectTransform Find(Views id, string name) => FindIn(Manager.viewDict[id], name)
        ?? throw new InvalidOperationException($"no \"{name}\" in {id}");

    protected static RectTransform? FindIn(Transform node, string name)
    {
        if (node.gameObject.name == name)
        {
            return node as RectTransform;
        }
        for (var i = 0; i < node.childCount; i++)
        {
            var found = FindIn(node.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    protected List<Type> StackFromBottom()
    {
        var types = new List<Type>();
        foreach (var controller in Manager.viewStack)
        {
            types.Insert(0, controller.GetType());
        }
        return types;
    }
}

/// <summary>An audio output that records what it was asked to play.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<(AudioClip Clip, float Volume)> Played { get; } = new();

    /// <summary>The music asked for last (the game asks once a frame).</summary>
    public (AudioClip? Track, float Volume) Music { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip, volume));

    public void SetMusic(AudioClip? track, float volume) => Music = (track, volume);
}
