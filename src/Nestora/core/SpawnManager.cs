using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>In "02-GamePlay": places the selected mini-game, five from built-in templates and five from the current
/// mini-game's bundle. A selection that names no game, or whose template is missing, places nothing and leaves for
/// the way back.</summary>
public class SpawnManager : Behaviour
{
    /// <summary>Folder of the mini-game templates inside the bundle's resources; the kind's name follows.</summary>
    public string path = "Prefabs/";
    /// <summary>Shown only for mini-games from a bundle.</summary>
    public GameObject? arrowBtn;
    public string selectedGame = "";
    [NonCloned] public GameObject? puzzlePrefab;
    [NonCloned] public GameObject? spawnedNestoraObject;

    public static readonly IReadOnlyDictionary<GameType, string> BuiltIn = new Dictionary<GameType, string>
    {
        [GameType.CatchTheMatch] = "Prefabs/catchthematch",
        [GameType.DishWashing] = "Prefabs/DishWashing",
        [GameType.KitchenSkills] = "Prefabs/KitchenSkills",
        [GameType.Hygiene] = "Prefabs/Hygiene",
        [GameType.ObjectTracing] = "Prefabs/ObjectTracing",
    };

    public static readonly IReadOnlySet<GameType> FromBundle = new HashSet<GameType>
    {
        GameType.WritingPractice, GameType.MatchTheObjects, GameType.MatchTheLetters, GameType.CVC, GameType.CVCE,
    };

    /// <summary>These send their own start events.</summary>
    public static readonly IReadOnlySet<GameType> OwnStartEvent = new HashSet<GameType>
    {
        GameType.CatchTheMatch, GameType.ObjectTracing, GameType.CVC, GameType.CVCE, GameType.WritingPractice,
    };

    protected override void Awake() => selectedGame = Prefs.GetString("SelectedGame", "");

    protected override void Start()
    {
        Time.TimeScale = 1f;
        var services = ServiceManager.instance.IsAlive() ? ServiceManager.instance : null;
        if (services is not null) services.adsManager.ShowBanner();
        var kind = EnumNames.Parse<GameType>(selectedGame);
        bool placed;
        if (kind is { } k && BuiltIn.ContainsKey(k))
        {
            if (arrowBtn.IsAlive()) arrowBtn!.SetActive(false);
            placed = LoadNestoraGame();
        }
        else if (kind is { } b && FromBundle.Contains(b)) placed = PlaceFromBundle();
        else
        {
            Log.Error("Game not found: " + selectedGame);
            placed = false;
        }
        if (!placed)
        {
            if (services is not null) services.loadingManager.AutoBack();
            return;
        }
        if (!OwnStartEvent.Contains(kind!.Value)) Analytics.LogEvent(selectedGame + "_start");
    }

    /// <summary>Places the built-in template of the selected game at the scene's root; false (logged) when the
    /// selection names none or the template is missing.</summary>
    public bool LoadNestoraGame()
    {
        if (EnumNames.Parse<GameType>(selectedGame) is not { } kind || !BuiltIn.TryGetValue(kind, out var templatePath))
        {
            Log.Error("Game not found: " + selectedGame);
            return false;
        }
        var template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Log.Error($"Template '{templatePath}' of {selectedGame} not found");
            return false;
        }
        spawnedNestoraObject = Instantiate(template);
        return true;
    }

    private bool PlaceFromBundle()
    {
        var stored = Prefs.GetString("GameType", "");
        if (EnumNames.Parse<GameType>(stored) is not { } type)
        {
            Log.Error($"\"GameType\" '{stored}' names no mini-game");
            return false;
        }
        var templatePath = path + type;
        puzzlePrefab = ContentBundleLoader.ResourcesLoad<GameObject>(templatePath, ContentBundleLoader.TemplateExtension);
        if (puzzlePrefab is null)
        {
            Log.Error($"Template '{templatePath}' of {selectedGame} not found in the current bundle");
            return false;
        }
        spawnedNestoraObject = Instantiate(puzzlePrefab, Transform);
        if (arrowBtn.IsAlive()) arrowBtn!.SetActive(true);
        return true;
    }
}
