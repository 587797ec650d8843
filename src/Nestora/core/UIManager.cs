using System.Collections;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The shell's small UI service: click sounds, orientation rules, whether a shell panel covers the screen,
/// the activity timer and the bookkeeping of a tile launch.</summary>
public class UIManager : Behaviour
{
    /// <summary>Where the last tile was tapped: "mainselection" on the home screen, else the current line's name.</summary>
    public string widgetPlacement = "";
    /// <summary>Seconds since the last tile launch.</summary>
    public int activityDuration;

    private static ServiceManager? Services => ServiceManager.instance.IsAlive() ? ServiceManager.instance : null;

    protected override void Start() => StartSequence(ActivityTimer());

    private IEnumerator ActivityTimer()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            activityDuration++;
        }
    }

    public void ButtonClick() => Play(UiSound.ButtonClick);
    public void WidgetClick() => Play(UiSound.WidgetClick);
    public void SettingsOpenSFX() => Play(UiSound.SettingsOpen);
    public void SettingsCloseSFX() => Play(UiSound.SettingsClose);

    private static void Play(UiSound sound)
    {
        var sm = SoundManager.instance;
        if (sm.IsAlive()) sm!.PlayUi(sound);
    }

    /// <summary>A shell panel covers the screen: the settings panel or its privacy pop-up, the loading panel, the gate.</summary>
    public bool IsUIOpened
    {
        get
        {
            var s = Services;
            if (s is null) return false;
            var settings = s.settings;
            if (settings.IsAlive() && (settings!.IsPanelOpen || (settings.privacyPopup.IsAlive() && settings.privacyPopup!.ActiveInHierarchy))) return true;
            var lm = s.loadingManager;
            if (lm.IsAlive() && lm.loadingPanel.IsAlive() && lm.loadingPanel.ActiveInHierarchy) return true;
            var gate = s.parentalControl;
            return gate.IsAlive() && gate.Panel.IsAlive() && gate.Panel.ActiveInHierarchy;
        }
    }

    public bool IsAfterLaunch => true;

    /// <summary>Gives a game menu's widget the press effect; the kind of game has no effect.</summary>
    public void InitializeWidget(GameObject gO, GameType gameType) => gO.AddClickEffect();

    public void InitializeWidgetLarge(GameObject gO) => gO.AddClickEffect();

    /// <summary>Portrait orientations may turn only into each other, landscape ones likewise; then auto-rotation.</summary>
    public void SetOrientation(ScreenOrientation screenOrientation)
    {
        switch (screenOrientation)
        {
            case ScreenOrientation.Portrait:
            case ScreenOrientation.PortraitUpsideDown:
                Screen.AutorotateToPortrait = Screen.AutorotateToPortraitUpsideDown = true;
                Screen.AutorotateToLandscapeLeft = Screen.AutorotateToLandscapeRight = false;
                break;
            case ScreenOrientation.LandscapeLeft:
            case ScreenOrientation.LandscapeRight:
                Screen.AutorotateToPortrait = Screen.AutorotateToPortraitUpsideDown = false;
                Screen.AutorotateToLandscapeLeft = Screen.AutorotateToLandscapeRight = true;
                break;
        }
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    /// <summary>The launch of a tile: bookkeeping, the panel, <c>game_started</c>, then the tile's callback; ignored
    /// while a launch is under way.</summary>
    public void OnWidgetClick(Transform clickedWidget, Action? callBack)
    {
        var s = Services;
        if (s is null || !clickedWidget.IsAlive() || s.loadingManager.IsBusy) return;
        WidgetClick();
        var tile = clickedWidget.Parent;
        var id = tile.IsAlive() ? tile!.GameObject.Name.ToLowerInvariant() : "";
        activityDuration = 0;
        Constants.CurrentActivity = id;
        if (!Constants.GetGamePlayed(id))
        {
            Constants.ActivitiesStarted += 1;
            Constants.SetActivityStarted(id.Split(':')[0]);
        }
        s.loadingManager.OpenLoadingPanel(false, null);
        var config = s.configurationManager;
        widgetPlacement = config.IsHubCurrent || !config.currentGameSO.IsAlive() ? "mainselection" : config.currentGameSO!.gameType.ToString();
        Analytics.LogEvent(GameEvents.game_started, (nameof(Parameters.placement), widgetPlacement), (nameof(Parameters.id), id));
        Prefs.SetInt("TOTAL_GAMES", Prefs.GetInt("TOTAL_GAMES", 0) + 1);
        callBack?.Invoke();
        Constants.SetGamePlayed();
    }
}
