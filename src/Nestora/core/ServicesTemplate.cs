using System.Numerics;
using Tovrin.Core;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The services template: the services object with every manager, the dependency holder, the loading panel
/// and the ask-an-adult gate.</summary>
public static class ServicesTemplate
{
    public const string Path = "Prefabs/Services";

    [Template(Path)]
    public static GameObject Build()
    {
        var root = new GameObject("Services");
        // ServiceManager comes first: a second copy deactivates its object before any later component is enabled.
        var services = root.AddComponent<ServiceManager>();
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
        config.currentGameSO = Resources.Load<GameSO>(ConfigurationManager.GameFolder + "/" + nameof(Game.Nestora));
        config.settings = Resources.Load<SettingsSO>("SO/SettingsSO");

        var holder = new GameObject("Dependencies");
        holder.Transform.SetParent(root.Transform, false);
        services.dependencyParentTransform = holder.Transform;

        BuildLoadingPanel(root, services.loadingManager);
        BuildGate(root, services.parentalControl);
        return root;
    }

    private static GameObject CameraObject(string name, Transform parent, float depth)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<Camera>().depth = depth;
        go.SetActive(false);
        return go;
    }

    private static void BuildLoadingPanel(GameObject root, LoadingManager lm)
    {
        var canvas = UiBuild.Canvas("LoadingCanvas", root.Transform);
        lm.loadingCamera = CameraObject("LoadingCamera", canvas.Transform, 90);
        var panel = UiBuild.Fill("LoadingPanel", canvas.Transform);
        UiBuild.Box("Slides", panel.Transform, new Vector2(1200, 640), new Vector2(0, 120));
        UiBuild.Box("Progress", panel.Transform, new Vector2(400, 90), new Vector2(0, -300));
        UiBuild.Box("FillBar", panel.Transform, new Vector2(1000, 48), new Vector2(0, -380));
        var cancel = UiBuild.Box("Cancel", panel.Transform, new Vector2(160, 160), new Vector2(820, 400));
        cancel.SetActive(false);
        panel.SetActive(false);
        lm.loadingPanel = panel;
        lm.closeButton = cancel;
    }

    private static void BuildGate(GameObject root, ParentalControl gate)
    {
        var canvas = UiBuild.Canvas("GateCanvas", root.Transform);
        gate.camera = CameraObject("GateCamera", canvas.Transform, 95);
        // A full-screen blocker under the panel, so no tap reaches what lies beneath the gate.
        var blocker = UiBuild.Fill("GatePanel", canvas.Transform);
        var panel = UiBuild.Box("Panel", blocker.Transform, new Vector2(1100, 760), Vector2.Zero);
        var question = UiBuild.Box("Question", panel.Transform, new Vector2(900, 160), new Vector2(0, 240));
        UiBuild.Box("Q1", question.Transform, new Vector2(160, 160), new Vector2(-240, 0));
        UiBuild.Box("Plus", question.Transform, new Vector2(120, 160), new Vector2(-80, 0));
        UiBuild.Box("Q2", question.Transform, new Vector2(160, 160), new Vector2(80, 0));
        UiBuild.Box("Equals", question.Transform, new Vector2(120, 160), new Vector2(240, 0));
        var answerBox = UiBuild.Box("AnswerBox", panel.Transform, new Vector2(260, 140), new Vector2(0, 70));
        UiBuild.Fill("UserAnswer", answerBox.Transform);
        var keys = UiBuild.Box("Keys", panel.Transform, new Vector2(1000, 300), new Vector2(0, -220));
        for (int i = 0; i < ParentalControl.Keys; i++)
        {
            float x = -400 + (i % 5) * 200, y = i < 5 ? 70 : -70;
            UiBuild.Box("Key " + i, keys.Transform, new Vector2(170, 120), new Vector2(x, y));
        }
        blocker.SetActive(false);
        gate.Panel = blocker;
        gate.panelRectTransform = panel.RectTransform!;
        gate.answerBox = answerBox;
    }
}
