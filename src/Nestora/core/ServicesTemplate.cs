/*
 * Builds the services object and what hangs under it: the managers on the root, an empty
 * dependency holder, and one canvas each for the loading panel and the ask-an-adult gate. Build
 * works from the root down and stores each reference in a field, which is how the rest of the
 * shell reaches it. The managers have to exist before the panels, because the two panel builders
 * write into the LoadingManager and ParentalControl handed to them. Both panels are left inactive
 * until something shows them.
 */
using System.Numerics;
using Tovrin.Core;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The services template: the services object with every manager, the dependency holder, the loading panel
/// and the ask-an-adult gate.</summary>
public static class ServicesTemplate
{
    public const string Path = "Prefabs/Services";
    /// <summary>
    /// Lower than LoadingOrder, so the loading panel covers the gate when both are shown.
    /// </summary>
    public const int GateOrder = 1000;
    public const int LoadingOrder = 1100;

    [Template(Path)]
    public static GameObject Build()
    {
        var root = new GameObject("Services");
        // ServiceManager comes first: a second copy deactivates its object before any later component is enabled.
        var services = root.AddComponent<ServiceManager>();
        // The manager fields are declared non-null and used that way, for example by SpawnManager,
        // which calls ShowBanner on adsManager directly; a manager left out here would fail there
        // at run time.
        services.configurationManager = root.AddComponent<ConfigurationManager>();
        services.loadingManager = root.AddComponent<LoadingManager>();
        services.userInterfaceManager = root.AddComponent<UIManager>();
        services.downloadManager = root.AddComponent<DownloadManager>();
        services.offlineChecker = root.AddComponent<OfflineChecker>();
        services.searchManager = root.AddComponent<SearchManager>();
        services.notificationManager = root.AddComponent<NotificationManager>();
        services.storeReviewManager = root.AddComponent<StoreReviewManager>();
        services.soundManager = root.AddComponent<SoundManager>();
        services.adsManager = root.AddComponent<AdsManager>();
        services.parentalControl = root.AddComponent<ParentalControl>();
        root.AddComponent<Analytics>();

        var config = services.configurationManager;
        // The asset's name comes from the enum member, so renaming Game.Nestora also changes the
        // path that is loaded.
        config.currentGameSO = Resources.Load<GameSO>(ConfigurationManager.GameFolder + "/" + nameof(Game.Nestora));
        config.settings = Resources.Load<SettingsSO>("SO/SettingsSO");

        // Keep other objects out of this holder: AddDependency compares the name of child 0 with
        // the requested path, and ClearDependencies removes every child.
        var holder = new GameObject("Dependencies");
        holder.Transform.SetParent(root.Transform, false);
        services.dependencyParentTransform = holder.Transform;

        BuildLoadingPanel(root, services.loadingManager);
        BuildGate(root, services.parentalControl);
        return root;
    }

    /// <summary>The panel's own camera object, shown and hidden with it. Its canvas is an overlay drawn above every
    /// camera, so the object carries no camera of its own.</summary>
    private static GameObject CameraObject(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    private static void BuildLoadingPanel(GameObject root, LoadingManager lm)
    {
        var canvas = UiBuild.Canvas("LoadingCanvas", LoadingOrder, root.Transform);
        lm.loadingCamera = CameraObject("LoadingCamera", canvas.Transform);
        var panel = UiBuild.Backdrop("LoadingPanel", canvas.Transform, "UI/Loading/loading-panel", Color.White).GameObject;
        var logo = UiBuild.Picture("Slides", panel.Transform, "UI/Splash/logo", new Vector2(0, 150), new Vector2(1280, 500));
        // At the fallback size of 1280 × 500 the logo is drawn at 1024 × 400.
        logo.RectTransform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var frame = UiBuild.Picture("FillBar", panel.Transform, "UI/Loading/bar-frame", new Vector2(0, -300), new Vector2(940, 130));
        // The frame's actual size is the fallback, so the bar still matches the frame when its own
        // sprite is missing.
        var fill = UiBuild.Picture("Fill", frame.Transform, "UI/Loading/bar-fill", Vector2.Zero, frame.RectTransform.SizeDelta);
        // A filled image draws only the share given by FillAmount, so progress needs no resizing
        // and 0 shows an empty bar.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.FillAmount = 0;
        lm.loadingFillBar = fill;
        lm.loadingProgress = UiBuild.Label("Progress", panel.Transform, "", 64, new Vector2(400, 90), new Vector2(0, -170));
        var cancel = UiBuild.Picture("Cancel", panel.Transform, "UI/Buttons/close-normal", new Vector2(820, 400), new Vector2(160, 160));
        UiBuild.Button(cancel, lm.OnCancelButton, "UI/Buttons/close-pressed");
        // Hidden separately from the panel, so showing the panel alone does not bring up the
        // cancel button.
        cancel.GameObject.SetActive(false);
        // UIManager.IsUIOpened reads an active panel as a covered screen, so it has to start
        // hidden.
        panel.SetActive(false);
        lm.loadingPanel = panel;
        lm.closeButton = cancel.GameObject;
    }

    private static void BuildGate(GameObject root, ParentalControl gate)
    {
        var canvas = UiBuild.Canvas("GateCanvas", GateOrder, root.Transform);
        gate.camera = CameraObject("GateCamera", canvas.Transform);
        // A full-screen veil under the card takes every tap, so nothing beneath the gate is reached.
        var veil = UiBuild.Backdrop("GatePanel", canvas.Transform, null, new Color(0.23f, 0.16f, 0.34f, 0.55f)).GameObject;
        // The card is a child of the veil, so switching gate.Panel, which is the veil, shows or
        // hides both.
        var panel = UiBuild.LazyPicture("Panel", veil.Transform, "UI/Gate/gate-panel", Vector2.Zero, new Vector2(1140, 820));
        var question = UiBuild.Box("Question", panel.Transform, new Vector2(900, 160), new Vector2(0, 215));
        // The four parts of the sum are centred 160 apart, from -240 to 240, which keeps the row
        // centred in its box.
        gate.Q1 = UiBuild.Label("Q1", question.Transform, "", 96, new Vector2(160, 160), new Vector2(-240, 0));
        UiBuild.Label("Plus", question.Transform, "+", 96, new Vector2(120, 160), new Vector2(-80, 0));
        gate.Q2 = UiBuild.Label("Q2", question.Transform, "", 96, new Vector2(160, 160), new Vector2(80, 0));
        UiBuild.Label("Equals", question.Transform, "=", 96, new Vector2(120, 160), new Vector2(240, 0));
        var answerBox = UiBuild.LazyPicture("AnswerBox", panel.Transform, "UI/Gate/answer-box", new Vector2(0, 60), new Vector2(340, 190));
        gate.UserAnswer = UiBuild.Label("UserAnswer", answerBox.Transform, "", 96, answerBox.RectTransform.SizeDelta, Vector2.Zero);
        var keys = UiBuild.Box("Keys", panel.Transform, new Vector2(1000, 320), new Vector2(0, -205));
        // Slot i holds the key whose picture path ends in i, so the order of this array carries
        // meaning.
        var answerButtons = new Button[ParentalControl.Keys];
        for (int i = 0; i < ParentalControl.Keys; i++)
        {
            // Two rows of five, 200 apart: key 7 is in column 2 of the lower row, at x = -400 + 2
            // * 200 = 0 and y = -80. An index of 10 or more would land on top of a lower-row key.
            float x = -400 + (i % 5) * 200, y = i < 5 ? 80 : -80;
            var key = UiBuild.LazyPicture("Key " + i, keys.Transform, "UI/Gate/key-" + i, new Vector2(x, y), new Vector2(150, 150));
            // With a null handler the button gets no listener here. The pressed path goes to the
            // LazySprite that LazyPicture has just added, so that call must come first.
            answerButtons[i] = UiBuild.Button(key, null, "UI/Gate/key-" + i + "-pressed");
        }
        veil.SetActive(false);
        gate.Panel = veil;
        gate.panelRectTransform = panel.RectTransform;
        gate.answerBox = answerBox.GameObject;
        gate.AnsOp = answerButtons;
    }
}
