using System.Numerics;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.Settings;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.UI.ViewStack;

/// <summary>
/// The view manager: makes each screen's view object once from its template, keeps a stack of the open
/// screens' controllers (the top is the front-most screen) and decides what the back key does.
/// </summary>
public class ViewController
{
    public ViewRefs refs;
    public Dictionary<Views, RectTransform> viewDict;
    public Stack<BaseController> viewStack;
    public bool isMainMenuOpen;
    public bool restrictBackButton;
    public SettingsController? settingsController;
    public GamePauseController? gamePauseController;
    public MainMenuController? mainMenuController;
    public GameQuitController? gameQuitController;
    public ConfirmationDialogController? confirmationDialogController;
    public RateUsController? rateUsController;
    public LevelEndController? levelEndController;

    // The view objects of the open screens, in the order of viewStack, so that closing one also takes the
    // keyboard and gamepad away from it while its closing animation still plays.
    private readonly Stack<RectTransform> openViews = new();

    public ViewController()
    {
        isMainMenuOpen = true;
        refs = GameRefs.Instance.viewRefs;
        viewDict = new Dictionary<Views, RectTransform>();
        viewStack = new Stack<BaseController>();
        EventManager.OnOpenView += OnOpenView;
        EventManager.OnCloseView += OnCloseView;
        EventManager.OnBackButtonPressed += BackButtonPressed;
    }

    /// <summary>
    /// Takes this manager's handlers and those of its screens (open ones included) off the hub; called when
    /// the game scene goes, so that no handler outlives the objects it calls into.
    /// </summary>
    public void LeaveHub()
    {
        EventManager.OnOpenView -= OnOpenView;
        EventManager.OnCloseView -= OnCloseView;
        EventManager.OnBackButtonPressed -= BackButtonPressed;
        mainMenuController?.LeaveHub();
        settingsController?.LeaveHub();
        confirmationDialogController?.LeaveHub();
        levelEndController?.LeaveHub();
    }

    /// <summary>Enters menu mode and opens <paramref name="id"/> without a view model.</summary>
    public void OpenView(Views id)
    {
        isMainMenuOpen = true;
        OnOpenView(id, null);
    }

    /// <summary>Leaves menu mode and closes screens from the front until none is open.</summary>
    public void CloseAllViews()
    {
        isMainMenuOpen = false;
        while (viewStack.Count > 0)
        {
            OnCloseView();
        }
    }

    /// <summary>Opens a screen in front of the others; an already open screen is opened (and stacked) again.</summary>
    public void OnOpenView(Views id, object? viewModel)
    {
        if (!viewDict.TryGetValue(id, out var view))
        {
            view = CreateView(id);
        }
        view.SetAsLastSibling();
        var controller = GetController(id);
        SetFocusable(view, true);
        controller.Open(view.gameObject, viewModel);
        if (id is not Views.MainMenu and not Views.Settings)
        {
            SoundController.Instance.PlayDialogSfx();
        }
        viewStack.Push(controller);
        openViews.Push(view);
        ScreensChanged();
    }

    /// <summary>Closes the front-most screen; nothing happens when none is open.</summary>
    public void OnCloseView()
    {
        if (viewStack.Count == 0)
        {
            return;
        }
        restrictBackButton = false;
        if (openViews.Count == viewStack.Count)
        {
            SetFocusable(openViews.Pop(), false);
        }
        viewStack.Pop().Close();
        ScreensChanged();
    }

    /// <summary>True while a screen other than the main menu is the front-most one (a dialog or the settings).</summary>
    public bool IsDialogOpen => viewStack.Count > 0 && viewStack.Peek() is not MainMenuController;

    /// <summary>True while the pause dialog is the front-most screen.</summary>
    public bool IsPauseOpen => viewStack.Count > 0 && viewStack.Peek() is GamePauseController;

    private static void SetFocusable(RectTransform view, bool state)
    {
        var scope = view.gameObject.GetComponent<FocusScope>();
        if (scope is not null)
        {
            scope.enabled = state;
        }
    }

    // The HUD is drawn over every screen: what it shows for play steps back while a dialog is in front.
    private void ScreensChanged()
    {
        var gamePlay = GamePlayController.Instance;
        gamePlay.gamePlayViewController?.SetDialogOpen(IsDialogOpen);
        // The menu's gear would peek out beside a dialog's card: it steps away while one stands in front.
        if (viewDict.TryGetValue(Views.MainMenu, out var menu) && menu.gameObject.GetComponent<MainMenuRefs>() is { } menuRefs)
        {
            menuRefs.settingsButton?.gameObject.SetActive(!IsDialogOpen);
            menuRefs.helpButton?.gameObject.SetActive(!IsDialogOpen);
        }
    }

    /// <summary>The back key: quit request on the menu alone, otherwise close the front screen, or pause during play.</summary>
    public void BackButtonPressed()
    {
        if (restrictBackButton)
        {
            return;
        }
        // The front-most thing goes first: the HUD's open panel before any screen behind it.
        var hud = GamePlayController.Instance.gamePlayViewController;
        if (hud is not null && hud.IsControlsHelpOpen)
        {
            hud.ShowControlsHelp(false);
            return;
        }
        if (hud is not null && hud.IsSettingsOpen)
        {
            hud.HideSettings();
            return;
        }
        if (viewStack.Count == 1 && isMainMenuOpen)
        {
            ShowGameQuitView();
        }
        else if (viewStack.Count > 0 || isMainMenuOpen)
        {
            OnCloseView();
        }
        else
        {
            EventManager.DoFirePauseGameEvent();
        }
    }

    private RectTransform CreateView(Views id)
    {
        var path = "Views/" + id;
        var template = ResourceLibrary.Load(path)
            ?? throw new InvalidOperationException($"the screen \"{id}\" has no template at \"{path}\"");
        var obj = template.Instantiate();
        obj.SetActive(false);
        var view = obj.Rect();
        view.SetParent(refs.viewContainer, true);
        view.localScale = Vector3.One;
        view.offsetMin = Vector2.Zero;
        view.offsetMax = Vector2.Zero;
        viewDict[id] = view;
        return view;
    }

    private BaseController GetController(Views id) => id switch
    {
        Views.MainMenu => mainMenuController ??= new MainMenuController(),
        Views.Settings => settingsController ??= new SettingsController(),
        Views.ConfirmationDialog => confirmationDialogController ??= new ConfirmationDialogController(),
        Views.Pause => gamePauseController ??= new GamePauseController(),
        Views.RateUs => rateUsController ??= new RateUsController(),
        Views.LevelEnd => levelEndController ??= new LevelEndController(),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "not a screen"),
    };

    private void ShowGameQuitView()
    {
        gameQuitController ??= new GameQuitController();
        gameQuitController.ShowGameQuit();
    }
}
