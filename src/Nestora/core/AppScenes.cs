/*
 * Registers the app's scenes as builder methods and holds the code that lays out each one.
 * Register ties names to builders, sets the build order and scans for templates; Program.Boot
 * calls it before it loads the first scene. Home, Selection and GamePlay start from the same
 * Screen canvas and add their own content, and button handlers reach shared services through
 * ServiceManager.instance at the time of the click.
 */
using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The shell's scenes and the build list: 0 "Splash", 1 kept free, 2 "Init", then "Selection_ABC" and
/// "02-GamePlay".</summary>
public static class AppScenes
{
    public const string Splash = "Splash";
    public const string Home = "Init";
    /// <summary>
    /// Taken from the class that owns the name, as GamePlay is below, so registration and loading
    /// cannot drift apart.
    /// </summary>
    public const string Selection = GameSO.SelectionScene;
    public const string GamePlay = Widget.GamePlayScene;

    /// <summary>The tiles of the interim home row: widget id, line, mini-game.</summary>
    public static readonly (string id, Game game, GameType type)[] HomeTiles =
    {
        ("runelo:tracingcapital:a", Game.runelo, GameType.ABC_TracingCapital),
        ("runelo:cvc:cat", Game.runelo, GameType.CVC),
        ("runelo:matchtheletters:set_1", Game.runelo, GameType.MatchTheLetters),
        ("runelo:writingpractice:apple", Game.runelo, GameType.WritingPractice),
        ("puzzle:objecttracing:shapes", Game.puzzle, GameType.ObjectTracing),
        ("puzzle:catchthematch:letters", Game.puzzle, GameType.CatchTheMatch),
        ("petcare:hygiene:routine", Game.petcare, GameType.Hygiene),
        ("petcare:kitchenskills:table", Game.petcare, GameType.KitchenSkills),
        ("petcare:dishwashing:plates", Game.petcare, GameType.DishWashing),
    };

    /// <summary>Registers the scenes, the build list and every [Template] builder of the app.</summary>
    public static void Register()
    {
        SceneManager.Register(Splash, BuildSplash);
        SceneManager.Register(Home, BuildHome);
        SceneManager.Register(Selection, BuildSelection);
        SceneManager.Register(GamePlay, BuildGamePlay);
        // The position is the build index: Program.Boot loads index 0, the splash, and the null
        // holds index 1 so that Home stays at 2.
        SceneManager.SetBuildList(new[] { Splash, null, Home, Selection, GamePlay });
        Templates.Scan(typeof(AppScenes).Assembly);
    }

    private static void BuildSplash()
    {
        new GameObject("ServiceSpawner").AddComponent<ServiceSpawner>().spawnObject = Resources.Load<GameObject>(ServicesTemplate.Path);
        new GameObject("Splash").AddComponent<Splash>();
    }

    private static readonly Color Sky = UiBuild.Hex("#BDEBFF");

    /// <summary>
    /// The common base of the three screens; callers hang their content on the canvas it returns.
    /// </summary>
    private static GameObject Screen(string name)
    {
        var canvas = UiBuild.Canvas(name, 0);
        UiBuild.Backdrop("Background", canvas.Transform, null, Sky);
        canvas.AddComponent<CloseLoading>();
        return canvas;
    }

    private static void BuildHome()
    {
        var canvas = Screen("Home");
        var lines = UiBuild.Box("Lines", canvas.Transform, new Vector2(1800, 440), new Vector2(0, 250));
        int i = 0;
        foreach (var game in Enum.GetValues<Game>())
        {
            // The app's own entry gets no button, and i is not advanced, so the grid has no gap.
            if (game == Game.Nestora) continue;
            // Seven columns, 250 apart, in two rows: i = 8 lands at x = -590, y = -110. Only two
            // rows exist, so the grid has room for 14 buttons.
            var button = UiBuild.Picture(game.ToString(), lines.Transform, "UI/Icons/Games/" + game, new Vector2(-840 + (i % 7) * 250, i < 7 ? 110 : -110), new Vector2(200, 200));
            button.RectTransform.SizeDelta = new Vector2(200, 200);
            var loader = button.GameObject.AddComponent<GameLoader>();
            loader.gameType = game;
            UiBuild.Button(button, loader.LoadGame);
            button.GameObject.AddClickEffect();
            i++;
        }
        var gear = UiBuild.Picture("Settings", canvas.Transform, "UI/Buttons/settings-normal", new Vector2(860, 450), new Vector2(160, 160));
        UiBuild.Button(gear, OpenSettingsGate, "UI/Buttons/settings-pressed");
        var row = UiBuild.Box("Tiles", canvas.Transform, new Vector2(1800, 260), new Vector2(0, -280));
        i = 0;
        foreach (var (id, game, type) in HomeTiles)
        {
            // Nine tiles at steps of 200 run from x = -800 to 800 and fill the row's width of
            // 1800. The box carries the widget id as its name, by which the benchmark finds it.
            var tile = UiBuild.Box(id, row.Transform, new Vector2(180, 220), new Vector2(-800 + i * 200, 0));
            // Must stay the tile's first child, ahead of the label, because the benchmark takes
            // child 0 to get the Widget.
            var face = UiBuild.Picture("Button", tile.Transform, "UI/Icons/Games/" + game, Vector2.Zero, new Vector2(180, 180));
            face.RectTransform.SizeDelta = new Vector2(180, 180);
            var widget = face.GameObject.AddComponent<Widget>();
            widget.game = game;
            widget.gameType = type;
            UiBuild.Button(face, widget.OnClick);
            UiBuild.Label("Label", tile.Transform, TileLabel(id, type), 21, new Vector2(196, 40), new Vector2(0, -120));
            i++;
        }
    }

    /// <summary>The interim tile's label: the heading of its line and category, else its kind's name in words.</summary>
    internal static string TileLabel(string widgetId, GameType type)
    {
        // Only the first two parts form the key: "petcare:hygiene:routine" looks up
        // "petcare:hygiene". An id with fewer parts, or an unknown key, falls through to the
        // type's name.
        var parts = widgetId.Split(':');
        if (parts.Length >= 2 && Constants.HeadingsConvertor.TryGetValue(parts[0] + ":" + parts[1], out var heading)) return heading;
        // The pattern matches the empty spot between a small and a capital letter:
        // "ABC_TracingCapital" becomes "ABC Tracing Capital", while "CVC" stays whole.
        return System.Text.RegularExpressions.Regex.Replace(type.ToString().Replace('_', ' '), "(?<=[a-z])(?=[A-Z])", " ");
    }

    /// <summary>The settings button: the ask-an-adult gate first, the settings panel on the right answer.</summary>
    internal static void OpenSettingsGate()
    {
        var services = ServiceManager.instance;
        // Does nothing without live services or while the gate is open, so a repeated tap neither
        // logs the event again nor reopens the gate.
        if (!services.IsAlive() || !services!.parentalControl.IsAlive() || services.parentalControl.IsOpen) return;
        Analytics.LogEvent(GameEvents.Parents_popup_shown, (Parameters.reason.ToString(), "settings"));
        services.parentalControl.OpenParentalControl(() =>
        {
            // The answer comes later than the tap, so the services are looked up and checked again
            // instead of using the earlier reference.
            var current = ServiceManager.instance;
            if (current.IsAlive() && current!.settings.IsAlive()) current.settings!.OpenSettings();
        });
    }

    private static void BuildSelection()
    {
        var canvas = Screen("Selection");
        UiBuild.Box("List", canvas.Transform, new Vector2(1920, 900), new Vector2(0, -60));
        AddHomeButton(canvas, GoHome);
    }

    /// <summary>The selection screen's way home, behind the loading panel.</summary>
    private static void GoHome()
    {
        var services = ServiceManager.instance;
        // A tap during a running load is ignored, so it cannot start a second one.
        if (!services.IsAlive() || services!.loadingManager.IsBusy) return;
        services.loadingManager.LoadHome();
    }

    private static void AddHomeButton(GameObject canvas, Action? onClick = null)
    {
        var home = UiBuild.Picture("Home", canvas.Transform, "UI/Buttons/home-normal", new Vector2(-840, 420), new Vector2(180, 180));
        // The Home component is added only when no handler is passed: GamePlay gets it, while
        // Selection uses GoHome and has none.
        UiBuild.Button(home, onClick ?? home.GameObject.AddComponent<Home>().OnClick, "UI/Buttons/home-pressed");
    }

    private static void BuildGamePlay()
    {
        var canvas = Screen("GamePlay");
        var spawner = canvas.AddComponent<SpawnManager>();
        AddHomeButton(canvas);
        var arrow = UiBuild.Picture("Arrow", canvas.Transform, "UI/Buttons/next-normal", new Vector2(840, 420), new Vector2(180, 180));
        // The arrow starts hidden, and the spawner is given the reference to it.
        arrow.GameObject.SetActive(false);
        spawner.arrowBtn = arrow.GameObject;
    }
}
