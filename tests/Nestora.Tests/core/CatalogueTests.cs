/*
 * Checks the descriptions of game lines and mini-games from two sides. The shipped data is read
 * straight from the resources and compared with the enums and lookup tables that depend on it. The
 * catalogue tests pass an in-memory content source to the base constructor, so that when Build
 * adds a ConfigurationManager it reads duplicates, broken JSON and unknown names. Player metrics
 * go through Prefs under keys made of the line name and a profile index, so they must be stored
 * before Build runs. The last class checks the JSON storage on its own, against a real file.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

public class ShippedDataTests : AppTest
{
    [Fact]
    public void Shipped_descriptions_are_unique_complete_and_consistent()
    {
        var lines = Resources.LoadAll<GameSO>(ConfigurationManager.GameFolder);
        // Sorting both sides ignores file order but keeps duplicates, so a Game value with no
        // description fails, and so does one described twice.
        Assert.Equal(Enum.GetValues<Game>().OrderBy(g => g), lines.Select(l => l.gameType).OrderBy(g => g));
        var hub = lines.Single(l => l.gameType == Game.Nestora);
        Assert.Equal(new[] { "Init" }, hub.sceneList);
        Assert.All(lines.Where(l => l.gameType != Game.Nestora), l => Assert.Equal(GameSO.SelectionScene, l.sceneList[0]));
        Assert.True(lines.Single(l => l.gameType == Game.runelo).sceneList.Length > 1);
        Assert.All(lines.Where(l => l.gameType != Game.Nestora), l => Assert.NotNull(l.categoryAudio));

        var games = Resources.LoadAll<MiniGameSO>(ConfigurationManager.MiniGameFolder);
        Assert.Equal(games.Count, games.Select(g => g.gameType).Distinct().Count());
        var kinds = games.Select(g => g.gameType).ToHashSet();
        // Assert.Subset takes the superset first: a kind that SpawnManager can place or a home
        // tile shows must have a description, while a description used by neither is allowed.
        Assert.Subset(kinds, SpawnManager.BuiltIn.Keys.Concat(SpawnManager.FromBundle).ToHashSet());
        Assert.Subset(kinds, AppScenes.HomeTiles.Select(t => t.type).ToHashSet());
        foreach (var g in games.Where(g => g.isContentBundle))
        {
            Assert.NotNull(g.mainAsset);
            Assert.NotNull(g.mainAsset!.CachePath);
            Assert.NotEmpty(g.gamePath);
        }
        Assert.All(games.Where(g => !g.isContentBundle), g => Assert.Null(g.mainAsset));
        Assert.NotNull(Resources.Load<SettingsSO>("SO/SettingsSO"));
        Assert.NotNull(Resources.Load<GameLinkSO>("SO/GameLinkSO/runelo"));
    }
}

public class CatalogueTests : AppTest
{
    private static string Line(string game, string scene = "Selection_ABC") =>
        $"{{\"gameType\":\"{game}\",\"categoryName\":\"{game}\",\"sceneList\":[\"{scene}\"]}}";

    /// <summary>
    /// The entries are added in the order their names sort, so b_runelo precedes c_runelo_again
    /// either way, and the first-wins test relies on that. d_broken is cut off after its key, while
    /// e_unknown is valid JSON whose gameType matches no Game value.
    /// </summary>
    private static MemoryContentSource Content() => new MemoryContentSource()
        .Add("SO/GameSO/a_hub.json", Line("Nestora", "Init"))
        .Add("SO/GameSO/b_runelo.json", Line("runelo"))
        .Add("SO/GameSO/c_runelo_again.json", Line("runelo", "Other"))
        .Add("SO/GameSO/d_broken.json", "{\"gameType\": ")
        .Add("SO/GameSO/e_unknown.json", Line("not_a_line"))
        .Add("SO/MiniGameSO/cvc.json", "{\"gameType\":\"CVC\",\"gamePath\":\"first\"}")
        .Add("SO/MiniGameSO/cvc2.json", "{\"gameType\":\"CVC\",\"gamePath\":\"second\"}");

    public CatalogueTests() : base(Content()) { }

    private static ConfigurationManager Build() => new GameObject("Config").AddComponent<ConfigurationManager>();

    [Fact]
    public void First_description_of_a_key_wins_and_damaged_ones_are_skipped_with_a_log_line()
    {
        var config = Build();
        // Five line files leave two keys: the second runelo, the broken file and the unknown name
        // add nothing and do not stop the build.
        Assert.Equal(new[] { Game.Nestora, Game.runelo }, config.gameBundles.Keys.OrderBy(g => g));
        Assert.Equal("Selection_ABC", config.gameBundles[Game.runelo].sceneList[0]);
        Assert.Equal("first", config.miniGameBundles[GameType.CVC].gamePath);
        Assert.True(host.Logged(LogLevel.Error, "Game line runelo is described twice"));
        Assert.True(host.Logged(LogLevel.Error, "Mini-game CVC is described twice"));
        Assert.True(host.Logged(LogLevel.Error, "d_broken"));
        Assert.Same(config.gameBundles[Game.Nestora], config.currentGameSO);
        // A valid Game value without a description gives null and a log line, not an exception.
        Assert.Null(config.GetGame(Game.puzzle));
        Assert.True(host.Logged(LogLevel.Error, "Game not found: puzzle"));
    }

    [Fact]
    public void Every_line_has_both_metrics_once_the_catalogue_is_built()
    {
        // Both slots are stored before Build, which reads them. Slot 0 parses and keeps 30, while
        // slot 1 is damaged and falls back to zero.
        Prefs.SetString("runelo_gameMetrics_0", "{\"playTime\":30.0,\"progress\":1.0}");
        Prefs.SetString("runelo_gameMetrics_1", "not json");
        var config = Build();
        var runelo = config.gameBundles[Game.runelo];
        Assert.Equal(AssetStatus.NotLoaded, runelo.assetStatus);
        Assert.Equal(30f, runelo.gameMetric![0].playTime);
        Assert.Equal(0f, runelo.gameMetric[1].playTime);
        Assert.True(host.Logged(LogLevel.Error, "'runelo_gameMetrics_1' is not a valid GameMetric"));
        // The zero metric is also written back over the damaged text, and Nestora, which had
        // nothing stored, gets both slots too.
        Assert.Equal("{\"playTime\":0.0,\"progress\":0.0}", Prefs.GetString("runelo_gameMetrics_1"));
        Assert.Equal("{\"playTime\":0.0,\"progress\":0.0}", Prefs.GetString("Nestora_gameMetrics_0"));
        Assert.True(Prefs.HasKey("Nestora_gameMetrics_1"));
    }

    /// <summary>
    /// Slots start as (30, 1) and (50, 2). Deleting 0 moves slot 1 down, giving (50, 2) and zeros;
    /// deleting 1 leaves (30, 1) and clears the second slot.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, 2f, 0f, 0f)]
    [InlineData(1, 30f, 1f, 0f, 0f)]
    public void Deleting_a_profile_moves_or_clears_its_metric(int deleted, float play0, float progress0, float play1, float progress1)
    {
        var line = Build().gameBundles[Game.runelo];
        line.gameMetric![0] = new GameMetric { playTime = 30, progress = 1 };
        line.gameMetric[1] = new GameMetric { playTime = 50, progress = 2 };
        line.SaveGame(0);
        line.SaveGame(1);
        line.ClearMetricsAndReplace(deleted);
        // The result has to hold after Init has run again, not just straight after the delete.
        line.Init();
        Assert.Equal((play0, progress0, play1, progress1),
            (line.gameMetric[0].playTime, line.gameMetric[0].progress, line.gameMetric[1].playTime, line.gameMetric[1].progress));
    }

    [Fact]
    public void Without_a_hub_description_a_default_hub_keeps_the_app_going()
    {
        // Replaces the source given to the base constructor; this works because the catalogue is
        // not read until Build.
        Resources.BuiltIn = new MemoryContentSource().Add("SO/GameSO/x.json", Line("runelo"));
        var config = Build();
        Assert.Equal(Game.Nestora, config.currentGameSO!.gameType);
        Assert.Equal(new[] { "Init" }, config.Hub.sceneList);
        Assert.True(host.Logged(LogLevel.Error, "No description of the hub line"));
    }
}

public class DataStoreTests : AppTest
{
    [Fact]
    public void Values_are_stored_as_compact_json_and_written_at_once()
    {
        var store = new FilePrefsStore();
        Prefs.Store = store;
        DataStoreManager.SerializeData("k", new GameMetric { playTime = 12, progress = 0.5f });
        Assert.False(store.IsDirty);
        // A second store on the same path sees only what has reached the disk, so this proves the
        // write did not wait for a later save.
        Assert.True(new FilePrefsStore(store.FilePath).TryGet("k", out var saved));
        Assert.Equal("{\"playTime\":12.0,\"progress\":0.5}", saved.Text);
        Assert.Equal(12f, DataStoreManager.DeserializedData<GameMetric>("k")!.playTime);
        // A missing key gives null without an error, unlike a stored metric that cannot be parsed.
        Assert.Null(DataStoreManager.DeserializedData<GameMetric>("missing"));
        Assert.DoesNotContain(host.LogLines, l => l.level == LogLevel.Error);
    }
}
