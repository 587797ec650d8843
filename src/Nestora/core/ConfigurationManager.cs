using Tovrin.Platform;

namespace Tovrin.Nestora;

/// <summary>The catalogue: every game-line description by <see cref="Game"/> and every mini-game description by
/// <see cref="GameType"/>, built when the component is enabled, and the current line and mini-game.</summary>
public class ConfigurationManager : Behaviour
{
    public const string GameFolder = "SO/GameSO";
    public const string MiniGameFolder = "SO/MiniGameSO";

    public Dictionary<Game, GameSO> gameBundles = new();
    public Dictionary<GameType, MiniGameSO> miniGameBundles = new();

    /// <summary>The line the child is in; the hub line from the first frame.</summary>
    public GameSO? currentGameSO;
    /// <summary>The line whose button was tapped last.</summary>
    public GameSO? selectedGameSO;
    /// <summary>The mini-game whose content bundle is current.</summary>
    public MiniGameSO? currentMiniGameSO;
    public SettingsSO? settings;
    public List<ContentBundleRecord> _contentBundleRecords = new();

    [NonCloned] private GameSO? hubFallback;

    protected override void OnEnable() => BuildCatalogue();

    /// <summary>Fills both tables from built-in content. The first description of a key wins; a later one is logged
    /// and left out. Every line's metrics are read here, so every line has them from the start.</summary>
    public void BuildCatalogue()
    {
        gameBundles = new Dictionary<Game, GameSO>();
        foreach (var g in Resources.LoadAll<GameSO>(GameFolder))
        {
            if (!gameBundles.TryAdd(g.gameType, g))
            {
                Log.Error($"Game line {g.gameType} is described twice ('{gameBundles[g.gameType].Path}' and '{g.Path}'); the first is kept");
                continue;
            }
            g.Init();
        }
        miniGameBundles = new Dictionary<GameType, MiniGameSO>();
        foreach (var m in Resources.LoadAll<MiniGameSO>(MiniGameFolder))
        {
            m.Init();
            if (!miniGameBundles.TryAdd(m.gameType, m))
                Log.Error($"Mini-game {m.gameType} is described twice ('{miniGameBundles[m.gameType].Path}' and '{m.Path}'); the first is kept");
        }
        if (!currentGameSO.IsAlive()) currentGameSO = Hub;
        if (!settings.IsAlive()) settings = new SettingsSO();
    }

    /// <summary>The hub line's description; a default one (logged) when the data has none, so the app still starts.</summary>
    public GameSO Hub
    {
        get
        {
            if (gameBundles.TryGetValue(Game.Nestora, out var hub) && hub.IsAlive()) return hub;
            if (hubFallback is null)
            {
                Log.Error($"No description of the hub line in {GameFolder}; using a default one");
                hubFallback = new GameSO { gameType = Game.Nestora, gameTag = GameTag.Nestora, sceneList = new[] { "Init" } };
                hubFallback.Init();
            }
            return hubFallback;
        }
    }

    /// <summary>The line's description, or null (logged) when the data has none.</summary>
    public GameSO? GetGame(Game game)
    {
        if (game == Game.Nestora) return Hub;
        if (gameBundles.TryGetValue(game, out var g)) return g;
        Log.Error($"Game not found: {game}");
        return null;
    }

    /// <summary>The mini-game's description, or null (logged) when the data has none.</summary>
    public MiniGameSO? GetMiniGame(GameType type)
    {
        if (miniGameBundles.TryGetValue(type, out var m)) return m;
        Log.Error($"MINIGAME SO NOT FOUND: {type}");
        return null;
    }

    public bool IsHubCurrent => currentGameSO.IsAlive() && currentGameSO!.gameType == Game.Nestora;

    /// <summary>The android address of the last record with that bundle name, or null.</summary>
    public string? GetContentBundleURL(string contentBundleName)
    {
        string? url = null;
        foreach (var r in _contentBundleRecords) if (r.contentBundleName == contentBundleName) url = r.androidURL;
        return url;
    }
}
