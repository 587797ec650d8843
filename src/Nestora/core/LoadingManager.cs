using System.Collections;
using System.Globalization;
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The full-screen loading panel and the scene changes behind it. Every opening of the panel starts a
/// session; a cancel or a newer opening ends the earlier session, and its pending steps (the step after the slide,
/// the cancel-button timer, held scene activations, the line switch, the bundle delay) are dropped.</summary>
public class LoadingManager : Behaviour
{
    public const float SlideSeconds = 0.15f;
    public const float StepDelay = 0.5f;
    public const float CancelDelay = 3f;

    public GameObject loadingPanel = null!;
    public GameObject loadingCamera = null!;
    /// <summary>The cancel button.</summary>
    public GameObject closeButton = null!;
    /// <summary>The percentage label.</summary>
    public Text? loadingProgress;
    /// <summary>The fill bar, 0 to 1.</summary>
    public Image? loadingFillBar;
    public bool directGamePlay;
    public bool isDirectCategory;
    public ScreenType lastScreenType = ScreenType.Splash;

    [NonCloned] private int session;
    [NonCloned] private bool closing;
    [NonCloned] private Tween? slideTween;
    [NonCloned] private TimedSequence? filling;

    public bool isDirectGameplay => directGamePlay;
    public bool IsDirectCategory { get => isDirectCategory; set => isDirectCategory = value; }
    public float FillAmount => loadingFillBar.IsAlive() ? loadingFillBar!.FillAmount : 0f;

    /// <summary>The current session; a step scheduled in an older one no longer runs.</summary>
    public int Session => session;

    /// <summary>The panel is up (opening or shown, not closing): a launch is under way and taps on tiles and line
    /// buttons are ignored.</summary>
    public bool IsBusy => loadingPanel.IsAlive() && loadingPanel.ActiveSelf && !closing;

    private RectTransform? PanelRect => loadingPanel.IsAlive() ? loadingPanel.RectTransform : null;

    /// <summary>One screen height in the panel's units.</summary>
    private float ScreenHeight
    {
        get
        {
            var parent = PanelRect?.ParentRect;
            return parent is not null && parent.Height > 0 ? parent.Height : Screen.Height;
        }
    }

    private static ServiceManager? Services => ServiceManager.instance.IsAlive() ? ServiceManager.instance : null;
    private static ConfigurationManager? Config => Services?.configurationManager;

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var config = Config;
        var home = config is not null && config.Hub.sceneList.Length > 0 ? config.Hub.sceneList[0] : "Init";
        if (scene.Name == home) Services?.ClearDependencies();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, unless the session has
    /// changed by then.</summary>
    public void InSession(float seconds, Action? action)
    {
        if (action is null) return;
        int s = session;
        var call = Tweens.DelayedCall(seconds, () =>
        {
            if (s == session) action();
        });
        if (this.IsAlive()) call.LinkTo(GameObject);
    }

    // ---------- the panel

    public void OpenLoadingPanel(bool isSkippable, Action? callback)
    {
        session++;
        EventsManager.OpenUIScreen();
        SetFill(0f);
        SetProgressText("");
        if (closeButton.IsAlive()) closeButton.SetActive(false);
        var rt = PanelRect;
        if (rt is null || (loadingPanel.ActiveSelf && !closing))
        {
            InSession(StepDelay, callback);
        }
        else
        {
            Tweens.Kill(slideTween);
            closing = false;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -ScreenHeight);
            loadingPanel.SetActive(true);
            if (loadingCamera.IsAlive()) loadingCamera.SetActive(true);
            int s = session;
            slideTween = rt.TweenAnchoredPosition(Vector2.Zero, SlideSeconds).OnComplete(() =>
            {
                if (s == session) InSession(StepDelay, callback);
            });
        }
        InSession(CancelDelay, () =>
        {
            if (closeButton.IsAlive()) closeButton.SetActive(true);
        });
    }

    /// <summary>Shows the panel at rest at once, with no step and no cancel button (the splash).</summary>
    public void ShowLoadingPanel()
    {
        session++;
        Tweens.Kill(slideTween);
        closing = false;
        SetFill(0f);
        SetProgressText("");
        if (closeButton.IsAlive()) closeButton.SetActive(false);
        var rt = PanelRect;
        if (rt is null) return;
        rt.AnchoredPosition = Vector2.Zero;
        loadingPanel.SetActive(true);
        if (loadingCamera.IsAlive()) loadingCamera.SetActive(true);
    }

    /// <summary>Slides the panel up out of the screen and hides it with its camera.</summary>
    public void CloseLoadingPanel()
    {
        var rt = PanelRect;
        if (rt is null || !loadingPanel.ActiveSelf) return;
        Tweens.Kill(slideTween);
        closing = true;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0f);
        slideTween = rt.TweenAnchoredPosition(new Vector2(rt.AnchoredPosition.X, ScreenHeight), SlideSeconds).OnComplete(() =>
        {
            closing = false;
            loadingPanel.SetActive(false);
            if (loadingCamera.IsAlive()) loadingCamera.SetActive(false);
        });
    }

    /// <summary>The label shows the value and "%"; the bar animates to value / 100 over ten frame durations.</summary>
    public void UpdateLoadingProgress(int value)
    {
        SetProgressText(Invariant.Percent(value));
        FillTo(value / 100f, Time.DeltaTime * 10f);
    }

    /// <summary>The bar fills in 0.9 × <paramref name="duration"/>; a held scene load is allowed to activate after
    /// <paramref name="duration"/> (real time).</summary>
    public void FillComplete(float duration, AsyncOperation? operation)
    {
        FillTo(1f, 0.9f * duration);
        if (operation is not null) InSession(duration, () => operation.AllowSceneActivation = true);
    }

    public void DisableCancelling()
    {
        if (closeButton.IsAlive()) closeButton.SetActive(false);
    }

    /// <summary>What the percentage label shows.</summary>
    public string ProgressText => loadingProgress.IsAlive() ? loadingProgress!.Content : "";

    private void SetProgressText(string text)
    {
        if (loadingProgress.IsAlive()) loadingProgress!.Content = text;
    }

    private void SetFill(float value)
    {
        StopSequence(filling);
        if (loadingFillBar.IsAlive()) loadingFillBar!.FillAmount = value;
    }

    /// <summary>Moves the bar to <paramref name="value"/> over <paramref name="seconds"/>, the first frame's share at
    /// once: a caller that sets a new value every frame (the splash, the progress display) keeps the bar moving.</summary>
    private void FillTo(float value, float seconds)
    {
        StopSequence(filling);
        if (!loadingFillBar.IsAlive()) return;
        filling = StartSequence(Fill(loadingFillBar!, value, seconds));
    }

    private static IEnumerator Fill(Image bar, float to, float seconds)
    {
        float from = bar.FillAmount, t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            if (t + 1e-6f >= seconds || seconds <= 0f) break;
            bar.FillAmount = from + (to - from) * (t / seconds);
            yield return null;
        }
        bar.FillAmount = to;
    }

    // ---------- scene flow

    /// <summary>Switches to line <paramref name="game"/> behind the panel and runs <paramref name="action"/> (a tile's
    /// or a game menu's launch).</summary>
    public void LoadGame(Action? action, Game game, GameObject? caller)
    {
        var config = Config;
        if (config is null) return;
        directGamePlay = config.IsHubCurrent;
        OpenLoadingPanel(false, () =>
        {
            var line = config.GetGame(game);
            if (line is null) return;
            if (line.isContentBundle)
            {
                if (!caller.IsAlive()) return;
                var loader = caller!.GetComponent<GameLoader>();
                if (loader is null)
                {
                    loader = caller.AddComponent<GameLoader>();
                    loader.gameType = game;
                }
                loader.LoadGame(action);
                return;
            }
            LeaveCurrentLine();
            config.currentGameSO = line;
            InSession(Time.UnscaledDeltaTime * 10f, () =>
            {
                lastScreenType = SceneManager.ActiveScene.Name switch
                {
                    "Init" => ScreenType.MainSelection,
                    GameSO.SelectionScene => ScreenType.SubSelection,
                    _ => ScreenType.Gameplay,
                };
                action?.Invoke();
            });
        });
    }

    /// <summary>Leaves the current line: its bundles unload in the background and its metric is saved.</summary>
    internal static void LeaveCurrentLine()
    {
        var current = Config?.currentGameSO;
        if (current.IsAlive()) current!.Leave();
    }

    /// <summary>Back to the home screen.</summary>
    public void LoadHome()
    {
        var config = Config;
        if (config is null) return;
        directGamePlay = false;
        Constants.IsWordTracing = false;
        config.currentMiniGameSO = null;
        LeaveCurrentLine();
        var hub = config.Hub;
        config.currentGameSO = hub;
        OpenLoadingPanel(false, () =>
        {
            Services?.adsManager.ShowInterstitial();
            hub.LoadGame();
        });
    }

    /// <summary>Loads scene <paramref name="index"/> of the current line; 0 of a line is its selection screen, shown
    /// with the progress display.</summary>
    public void LoadScene(int index)
    {
        var config = Config;
        if (config is null) return;
        SceneManager.BackgroundLoadingPriority = LoadingPriority.Low;
        if (index == 0) Constants.IsWordTracing = false;
        if (index == 0 && !config.IsHubCurrent)
        {
            var op = SceneManager.LoadSceneAsync(GameSO.SelectionScene);
            if (op is null) return;
            op.AllowSceneActivation = false;
            StartSequence(ProgressDisplay(op, session));
            return;
        }
        var line = config.currentGameSO.IsAlive() ? config.currentGameSO! : config.Hub;
        if (index < 0 || index >= line.sceneList.Length)
        {
            Log.Error($"Line {line.gameType} has no scene {index}");
            return;
        }
        SceneManager.LoadSceneAsync(line.sceneList[index]);
    }

    private IEnumerator ProgressDisplay(AsyncOperation op, int s)
    {
        while (op.Progress < 0.85f)
        {
            if (s != session) yield break;
            UpdateLoadingProgress((int)(op.Progress * 100f + 1e-3f));
            yield return null;
        }
        yield return new WaitForSeconds(1.25f);
        if (s != session) yield break;
        UpdateLoadingProgress(100);
        op.AllowSceneActivation = true;
    }

    /// <summary>Leaves the current mini-game: home when it was launched from the home screen, else the line's
    /// selection screen.</summary>
    public void AutoBack()
    {
        var services = Services;
        if (services is null) return;
        services.ClearDependencies();
        services.configurationManager.currentMiniGameSO = null;
        OpenLoadingPanel(false, () =>
        {
            if (directGamePlay) LoadHome();
            else LoadScene(0);
        });
    }

    /// <summary>The cancel: on the home screen the hub line is current again and no mini-game is; in every scene the
    /// session ends and the game-line buttons hear of it.</summary>
    public void CancelLoading()
    {
        var config = Config;
        if (config is not null && SceneManager.ActiveScene.Name == (config.Hub.sceneList.Length > 0 ? config.Hub.sceneList[0] : "Init"))
        {
            Services!.ClearDependencies();
            config.currentGameSO = config.Hub;
            config.currentMiniGameSO = null;
        }
        session++;
        EventsManager.CancelLoading();
    }

    /// <summary>The cancel button: cancels and closes the panel.</summary>
    public void OnCancelButton()
    {
        CancelLoading();
        CloseLoadingPanel();
    }
}

/// <summary>On a game-line button: makes the line current and opens its selection screen.</summary>
public class GameLoader : Behaviour
{
    public Game gameType;
    [NonCloned] public GameSO? gameData;
    /// <summary>Percentage of a line download; 0 after a cancel.</summary>
    public int progress;

    private static ServiceManager? Services => ServiceManager.instance.IsAlive() ? ServiceManager.instance : null;

    protected override void OnEnable() => EventsManager.onLoadingCancel += Validator;
    protected override void OnDisable() => EventsManager.onLoadingCancel -= Validator;

    protected override void Start()
    {
        var config = Services?.configurationManager;
        if (config is null) return;
        gameData = config.GetGame(gameType);
        gameData?.Init();
    }

    /// <summary>The button's tap; ignored while a launch is under way.</summary>
    public void LoadGame()
    {
        var services = Services;
        if (services is null || services.loadingManager.IsBusy) return;
        var config = services.configurationManager;
        gameData ??= config.GetGame(gameType);
        if (gameData is null) return;
        services.userInterfaceManager.WidgetClick();
        if (config.IsHubCurrent) Constants.ScrollValue = -1;
        Select(config);
        switch (gameData.assetStatus)
        {
            case AssetStatus.Loaded:
                services.loadingManager.OpenLoadingPanel(false, () =>
                {
                    if (gameType == Game.Nestora) services.adsManager.ShowInterstitial();
                    StartGame(null);
                });
                break;
            case AssetStatus.NotLoaded:
                gameData.assetStatus = AssetStatus.Loading;
                services.loadingManager.OpenLoadingPanel(false, null);
                break;
        }
    }

    /// <summary>The form a launch uses for a line with bundles: runs <paramref name="action"/> when the line is ready.</summary>
    public void LoadGame(Action? action)
    {
        var services = Services;
        if (services is null) return;
        var config = services.configurationManager;
        gameData ??= config.GetGame(gameType);
        if (gameData is null) return;
        Select(config);
        switch (gameData.assetStatus)
        {
            case AssetStatus.Loaded:
                action?.Invoke();
                break;
            case AssetStatus.NotLoaded:
                gameData.assetStatus = AssetStatus.Loading;
                services.loadingManager.OpenLoadingPanel(false, null);
                break;
        }
    }

    private void Select(ConfigurationManager config)
    {
        Constants.CurrentSelection = gameType;
        config.selectedGameSO = gameData;
        gameData!.selectedLoader = this;
        if (!gameData.isContentBundle) gameData.assetStatus = AssetStatus.Loaded;
        else if (gameData.assetStatus == AssetStatus.NotLoaded && gameData.BundlesLoaded) gameData.assetStatus = AssetStatus.Loaded;
    }

    public void StartGame(Action? action)
    {
        var config = Services?.configurationManager;
        if (config is null || gameData is null) return;
        LoadingManager.LeaveCurrentLine();
        config.currentGameSO = gameData;
        if (action is not null) action();
        else gameData.LoadGame();
        if (gameData.gameType != Game.Nestora)
            Analytics.LogEvent(GameEvents.category_selected, ("categoryname", gameData.categoryName), (nameof(Parameters.placement), nameof(Placements.nestora)));
    }

    /// <summary>The cancel handler: a line that was loading is cleared and no longer selected.</summary>
    public void Validator()
    {
        var config = Services?.configurationManager;
        if (config is null || config.selectedGameSO is null || gameData is null || !ReferenceEquals(config.selectedGameSO, gameData)) return;
        if (gameData.assetStatus == AssetStatus.Loading)
        {
            gameData.Clear();
            progress = 0;
        }
        config.selectedGameSO = null;
    }
}

/// <summary>In every scene a load leads to: fills the bar and closes the panel after <see cref="duration"/>, unless a
/// newer load has opened the panel since the scene was built.</summary>
public class CloseLoading : Behaviour
{
    public float duration = 1f;
    /// <summary>Count the wait in game time instead of real time.</summary>
    public bool isCoroutine;

    [NonCloned] private int session = -1;

    protected override void Awake()
    {
        var lm = ServiceManager.instance.IsAlive() ? ServiceManager.instance!.loadingManager : null;
        if (lm.IsAlive()) session = lm!.Session;
    }

    protected override void Start()
    {
        var lm = ServiceManager.instance.IsAlive() ? ServiceManager.instance!.loadingManager : null;
        SceneManager.BackgroundLoadingPriority = LoadingPriority.High;
        if (!lm.IsAlive()) return;
        if (lm!.FillAmount < 1f) lm.FillComplete(duration, null);
        if (isCoroutine) StartSequence(CloseAfter(lm));
        else Tweens.DelayedCall(duration, () => Close(lm));
    }

    private IEnumerator CloseAfter(LoadingManager lm)
    {
        yield return new WaitForSeconds(duration);
        Close(lm);
    }

    private void Close(LoadingManager lm)
    {
        if (lm.IsAlive() && lm.Session == session) lm.CloseLoadingPanel();
    }
}

/// <summary>The home button of the games.</summary>
public class Home : Behaviour
{
    public void OnClick()
    {
        var services = ServiceManager.instance;
        if (!services.IsAlive() || services!.loadingManager.IsBusy) return;
        services.loadingManager.AutoBack();
    }
}
