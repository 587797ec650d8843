using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The button of an activity tile: its tap hands the launch to the shell. The tile object (this object's
/// parent) is named by the widget id.</summary>
public class Widget : Behaviour
{
    public Game game;
    public GameType gameType;
    public string theme = "";

    public const string GamePlayScene = "02-GamePlay";

    protected override void Start() => GameObject.AddClickEffect();

    public void OnClick()
    {
        var services = ServiceManager.instance;
        if (!services.IsAlive()) return;
        services!.userInterfaceManager.OnWidgetClick(Transform, () =>
        {
            Prefs.SetString("GameType", gameType.ToString());
            services.loadingManager.LoadGame(() =>
            {
                Constants.CurrentTheme = theme;
                var tile = Transform.Parent;
                services.configurationManager.GetMiniGame(gameType)?.LoadGame(GamePlayScene, tile.IsAlive() ? tile!.GameObject.Name : null);
            }, game, GameObject);
        });
    }
}
