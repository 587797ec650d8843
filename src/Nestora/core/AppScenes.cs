using System.Numerics;
using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The shell's scenes and the build list: 0 "Splash", 1 kept free, 2 "Init", then "Selection_ABC" and
/// "02-GamePlay".</summary>
public static class AppScenes
{
    public const string Splash = "Splash";
    public const string Home = "Init";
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
        SceneManager.SetBuildList(new[] { Splash, null, Home, Selection, GamePlay });
        Templates.Scan(typeof(AppScenes).Assembly);
    }

    private static void BuildSplash()
    {
        new GameObject("ServiceSpawner").AddComponent<ServiceSpawner>().spawnObject = Resources.Load<GameObject>(ServicesTemplate.Path);
        new GameObject("Splash").AddComponent<Splash>();
    }

    private static void BuildHome()
    {
        var canvas = UiBuild.Canvas("Home");
        canvas.AddComponent<CloseLoading>();
        var lines = UiBuild.Box("Lines", canvas.Transform, new Vector2(1800, 400), new Vector2(0, 250));
        int i = 0;
        foreach (var game in Enum.GetValues<Game>())
        {
            if (game == Game.Nestora) continue;
            var button = UiBuild.Box(game.ToString(), lines.Transform, new Vector2(130, 130), new Vector2(-840 + (i % 7) * 280, i < 7 ? 90 : -90));
            button.AddComponent<GameLoader>().gameType = game;
            i++;
        }
        var row = UiBuild.Box("Tiles", canvas.Transform, new Vector2(1800, 260), new Vector2(0, -250));
        i = 0;
        foreach (var (id, game, type) in HomeTiles)
        {
            var tile = UiBuild.Box(id, row.Transform, new Vector2(180, 220), new Vector2(-800 + i * 200, 0));
            var widget = UiBuild.Box("Button", tile.Transform, new Vector2(180, 220), Vector2.Zero).AddComponent<Widget>();
            widget.game = game;
            widget.gameType = type;
            i++;
        }
    }

    private static void BuildSelection()
    {
        var canvas = UiBuild.Canvas("Selection");
        canvas.AddComponent<CloseLoading>();
        UiBuild.Box("List", canvas.Transform, new Vector2(1920, 900), new Vector2(0, -60));
    }

    private static void BuildGamePlay()
    {
        var canvas = UiBuild.Canvas("GamePlay");
        canvas.AddComponent<CloseLoading>();
        var spawner = canvas.AddComponent<SpawnManager>();
        UiBuild.Box("Home", canvas.Transform, new Vector2(150, 150), new Vector2(-860, 440)).AddComponent<Home>();
        var arrow = UiBuild.Box("Arrow", canvas.Transform, new Vector2(150, 150), new Vector2(860, 440));
        arrow.SetActive(false);
        spawner.arrowBtn = arrow;
    }
}
